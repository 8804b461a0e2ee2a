using System.Numerics;
using Delvora.Engine.Physics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Navigation;

/// <summary>
/// Moves every enabled <see cref="NavMeshAgent"/> once per frame in game time (an AfterUpdate system; add it before
/// the physics world so contacts see the new positions). The walkable area is a rectangle of the ground plane
/// (<see cref="SetBounds"/>); without one, the whole plane is walkable. An agent on it stays on it whatever its speed,
/// its push from the others or the length of the frame: a step that would leave it ends at the edge. Separation uses a hash of the agents'
/// cells, so its cost grows with the agents, not with their pairs.
/// </summary>
public sealed class NavigationSystem : ISceneSystem
{
    private readonly List<NavMeshAgent> _agents = [];
    /// <summary>Largest side, in cells, of the area the agents' cells are hashed over as an array.</summary>
    private const int MAX_SPAN = 512;

    // Per cell, the last agent filed there (chained through _next): an array over the agents' area this frame, whose
    // entries count only when stamped with this frame; a dictionary when the agents are spread too far for it.
    private readonly Dictionary<long, int> _cellHead = [];
    private int[] _heads = [];
    private int[] _stamps = [];
    private int _stamp;
    private int _x0, _z0, _width, _depth;
    private bool _dense;
    private int[] _next = new int[64];
    private Vector2[] _positions = new Vector2[64];
    private Vector2 _min = new(float.NegativeInfinity);
    private Vector2 _max = new(float.PositiveInfinity);

    public SystemPhase Phase => SystemPhase.AfterUpdate;

    /// <summary>How hard agents push apart, as a share of their speed.</summary>
    public float SeparationStrength { get; set; } = 0.6f;

    /// <summary>Speed at which an agent above the ground settles back onto it, in units per second.</summary>
    public float SettleSpeed { get; set; } = 4f;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>The walkable rectangle on the ground plane, x and z.</summary>
    public void SetBounds(Vector2 min, Vector2 max)
    {
        _min = Vector2.Min(min, max);
        _max = Vector2.Max(min, max);
    }

    public bool Contains(Vector3 p) => p.X >= _min.X && p.X <= _max.X && p.Z >= _min.Y && p.Z <= _max.Y;

    internal void Register(NavMeshAgent agent)
    {
        if (agent.System == this)
        {
            return;
        }

        agent.System = this;
        _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        if (agent.System != this)
        {
            return;
        }

        _agents.Remove(agent);
        agent.System = null;
    }

    public void Step(Scene.Scene scene)
    {
        var dt = scene.Clock.DeltaTime;
        if (dt <= 0 || _agents.Count == 0)
        {
            return;
        }

        BuildHash();
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.IsActiveAndEnabled)
            {
                continue;
            }

            if (agent.GetComponent<Rigidbody>() is { IsKinematic: false } body && body.IsActiveAndEnabled && !body.IsSleeping)
            {
                continue;
            }

            Move(agent, i, dt);
        }
    }

    private void Move(NavMeshAgent agent, int index, float dt)
    {
        var t = agent.Transform;
        var pos = t.Position;
        agent.ArriveIfClose(pos);

        var desired = Vector2.Zero;
        var moving = agent.hasPath && !agent.isStopped;
        if (moving)
        {
            var to = new Vector2(agent.destination.X - pos.X, agent.destination.Z - pos.Z);
            var dist = to.Length();
            if (dist > 1e-5f)
            {
                // Slow down over the last stretch so the agent does not overshoot.
                var brake = agent.speed * agent.speed / (2f * MathF.Max(agent.acceleration, 1e-3f));
                var s = dist < brake ? agent.speed * MathF.Sqrt(dist / MathF.Max(brake, 1e-5f)) : agent.speed;
                desired = to / dist * MathF.Min(s, dist / dt);
            }

            desired += Separation(agent, index) * agent.speed * SeparationStrength;
        }

        var v = new Vector2(agent.velocity.X, agent.velocity.Z);
        var dv = desired - v;
        var maxDv = agent.acceleration * dt;
        if (dv.LengthSquared() > maxDv * maxDv)
        {
            dv = Vector2.Normalize(dv) * maxDv;
        }

        v += dv;
        if (!moving && v.LengthSquared() < 1e-4f)
        {
            v = Vector2.Zero;
        }

        var y = pos.Y > 0 ? MathF.Max(0, pos.Y - SettleSpeed * dt) : pos.Y;
        var next = new Vector3(pos.X + v.X * dt, y, pos.Z + v.Y * dt);
        if (moving)
        {
            // Never step past the destination: land on it and stand.
            var to = new Vector2(agent.destination.X - pos.X, agent.destination.Z - pos.Z);
            var stepLength = v.Length() * dt;
            if (stepLength >= to.Length() && Vector2.Dot(v, to) > 0)
            {
                next = new Vector3(agent.destination.X, y, agent.destination.Z);
                v = Vector2.Zero;
            }
        }

        if (Contains(pos) && !Contains(next))
        {
            // Slide along the edge: keep the position and the speed along it, drop the part that leaves.
            var clamped = new Vector3(Math.Clamp(next.X, _min.X, _max.X), next.Y, Math.Clamp(next.Z, _min.Y, _max.Y));
            if (clamped.X != next.X)
            {
                v.X = 0;
            }

            if (clamped.Z != next.Z)
            {
                v.Y = 0;
            }

            next = clamped;
        }

        agent.velocity = new Vector3(v.X, 0, v.Y);
        if (next != pos)
        {
            t.Position = next;
        }

        if (agent.updateRotation && v.LengthSquared() > 1e-4f)
        {
            var targetYaw = MathF.Atan2(v.X, v.Y);
            var current = t.Rotation;
            var target = Quaternion.CreateFromYawPitchRoll(targetYaw, 0, 0);
            var angle = AngleBetween(current, target);
            var maxStep = agent.angularSpeed * MathF.PI / 180f * dt;
            t.Rotation = angle <= maxStep ? target : Quaternion.Slerp(current, target, maxStep / angle);
        }

        agent.ArriveIfClose(next);
    }

    private Vector2 Separation(NavMeshAgent agent, int index)
    {
        var p = _positions[index];
        var push = Vector2.Zero;
        var cx = (int)MathF.Floor(p.X);
        var cz = (int)MathF.Floor(p.Y);
        var reach = agent.radius * 2f;
        for (var x = cx - 1; x <= cx + 1; x++)
        {
            for (var z = cz - 1; z <= cz + 1; z++)
            {
                for (var j = Head(x, z); j >= 0; j = _next[j])
                {
                    if (j == index)
                    {
                        continue;
                    }

                    var d = p - _positions[j];
                    var dist2 = d.LengthSquared();
                    if (dist2 >= reach * reach || dist2 < 1e-8f)
                    {
                        continue;
                    }

                    var dist = MathF.Sqrt(dist2);
                    push += d / dist * (1f - dist / reach);
                }
            }
        }

        return push;
    }

    private void BuildHash()
    {
        _cellHead.Clear();
        if (_next.Length < _agents.Count)
        {
            var size = Math.Max(_agents.Count, _next.Length * 2);
            _next = new int[size];
            _positions = new Vector2[size];
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var finite = true;
        for (var i = 0; i < _agents.Count; i++)
        {
            var p = _agents[i].Transform.Position;
            _positions[i] = new Vector2(p.X, p.Z);
            finite &= float.IsFinite(p.X) && float.IsFinite(p.Z);
            min = Vector2.Min(min, _positions[i]);
            max = Vector2.Max(max, _positions[i]);
        }

        // The area, one cell wider on each side for the neighbours' lookups.
        var x0 = MathF.Floor(min.X) - 1;
        var z0 = MathF.Floor(min.Y) - 1;
        var width = MathF.Floor(max.X) + 1 - x0 + 1;
        var depth = MathF.Floor(max.Y) + 1 - z0 + 1;
        _dense = finite && width <= MAX_SPAN && depth <= MAX_SPAN;
        if (_dense)
        {
            (_x0, _z0, _width, _depth) = ((int)x0, (int)z0, (int)width, (int)depth);
            if (_heads.Length < _width * _depth)
            {
                _heads = new int[Math.Max(_width * _depth, _heads.Length * 2)];
                _stamps = new int[_heads.Length];
            }

            _stamp++;
        }

        for (var i = 0; i < _agents.Count; i++)
        {
            var p = _positions[i];
            var x = (int)MathF.Floor(p.X);
            var z = (int)MathF.Floor(p.Y);
            _next[i] = Head(x, z);
            if (_dense)
            {
                var cell = (x - _x0) * _depth + (z - _z0);
                _heads[cell] = i;
                _stamps[cell] = _stamp;
            }
            else
            {
                _cellHead[Key(x, z)] = i;
            }
        }
    }

    /// <summary>The last agent hashed into cell (x, z) this frame, or −1.</summary>
    private int Head(int x, int z)
    {
        if (!_dense)
        {
            return _cellHead.TryGetValue(Key(x, z), out var head) ? head : -1;
        }

        var dx = x - _x0;
        var dz = z - _z0;
        if ((uint)dx >= (uint)_width || (uint)dz >= (uint)_depth)
        {
            return -1;
        }

        var cell = dx * _depth + dz;
        return _stamps[cell] == _stamp ? _heads[cell] : -1;
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot);
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
