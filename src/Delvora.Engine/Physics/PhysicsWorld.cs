using System.Numerics;
using System.Runtime.InteropServices;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Physics;

/// <summary>
/// The scene's trigger physics (an AfterUpdate system). Every enabled collider sits in a uniform grid over the
/// ground plane (x and z), re-filed when its transform changes. Each frame:
/// <list type="number">
/// <item>dynamic rigidbodies move (velocity, gravity, the ground at y = 0);</item>
/// <item>colliders whose transform changed since the last frame are filed again, in the order they registered in;</item>
/// <item>colliders with a rigidbody (the movers) collect the colliders that overlap them from the grid cells they
/// cover, skipping layer pairs that ignore each other;</item>
/// <item>enter, stay and exit notifications go to both sides, after all contacts are collected, so a receiver may
/// destroy or move objects without disturbing the search.</item>
/// </list>
/// A destroyed or disabled collider stops taking part at once, before the end of its frame.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem
{
    private readonly ColliderCells _cells = new();
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _movers = [];
    private readonly List<Collider> _moved = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<(Collider A, Collider B, byte Kind)> _events = [];
    private readonly uint[] _ignoreMatrix = new uint[32];
    private int _stamp;
    private long _registrations;
    private int _minCellX = int.MaxValue, _maxCellX = int.MinValue, _minCellZ = int.MaxValue, _maxCellZ = int.MinValue;

    public PhysicsWorld(float cellSize = 1f)
    {
        // Zero, negative and NaN sizes fall back to 1, because CellOf divides by this value.
        CellSize = cellSize > 0 ? cellSize : 1f;
    }

    public SystemPhase Phase => SystemPhase.AfterUpdate;

    /// <summary>Side of a grid cell in world units.</summary>
    public float CellSize { get; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => _colliders.Count;

    /// <summary>Colliders on these two layers never report contacts with each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (ignore)
        {
            // The mask wraps layer numbers into 0 to 31, so 33 addresses the same entry as 1.
            _ignoreMatrix[layerA & 31] |= 1u << (layerB & 31);
            _ignoreMatrix[layerB & 31] |= 1u << (layerA & 31);
        }
        else
        {
            _ignoreMatrix[layerA & 31] &= ~(1u << (layerB & 31));
            _ignoreMatrix[layerB & 31] &= ~(1u << (layerA & 31));
        }
    }

    public bool IsLayerCollisionIgnored(int layerA, int layerB) => (_ignoreMatrix[layerA & 31] & (1u << (layerB & 31))) != 0;

    internal void Register(Collider c)
    {
        if (c.World == this)
        {
            return;
        }

        c.World = this;
        c.RegistrationOrder = ++_registrations;
        c.Transform.AddWatcher(c);
        _colliders.Add(c);
        if (c.AttachedRigidbody is not null)
        {
            _movers.Add(c);
        }

        File(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        Unfile(c);
        c.Transform.RemoveWatcher(c);
        _colliders.Remove(c);
        _movers.Remove(c);
        foreach (var other in c.Contacts)
        {
            if (other.IsLive)
            {
                _events.Add((c, other, 2));
            }
        }

        c.ResetPhysicsState();
    }

    internal void Register(Rigidbody b)
    {
        if (b.World == this)
        {
            return;
        }

        b.World = this;
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        _bodies.Remove(b);
        b.World = null;
    }

    public void Step(Scene.Scene scene)
    {
        var dt = scene.Clock.DeltaTime;
        foreach (var body in _bodies)
        {
            if (body.IsActiveAndEnabled)
            {
                body.Integrate(dt, Gravity);
            }
        }

        RefileMoved();
        CollectContacts();
        Notify();
    }

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/>. The ray walks the grid cells it crosses, nearest first.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (_colliders.Count == 0 || _minCellX > _maxCellX)
        {
            return false;
        }

        var dir = ray.Direction.LengthSquared() > 0 ? Vector3.Normalize(ray.Direction) : Vector3.UnitY;
        var origin = ray.Origin;

        // Clip the ray's ground projection to the filed area.
        var areaMin = new Vector2(_minCellX * CellSize, _minCellZ * CellSize);
        var areaMax = new Vector2((_maxCellX + 1) * CellSize, (_maxCellZ + 1) * CellSize);
        var tEnter = 0f;
        var tExit = maxDistance;
        if (!Clip(origin.X, dir.X, areaMin.X, areaMax.X, ref tEnter, ref tExit)
            || !Clip(origin.Z, dir.Z, areaMin.Y, areaMax.Y, ref tEnter, ref tExit))
        {
            return false;
        }

        var start = origin + dir * tEnter;
        var cx = Math.Clamp(CellOf(start.X), _minCellX, _maxCellX);
        var cz = Math.Clamp(CellOf(start.Z), _minCellZ, _maxCellZ);
        var stepX = dir.X > 0 ? 1 : -1;
        var stepZ = dir.Z > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        var tDeltaZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Z);
        var tMaxX = float.IsPositiveInfinity(tDeltaX)
            ? float.PositiveInfinity
            : ((dir.X > 0 ? (cx + 1) * CellSize : cx * CellSize) - origin.X) / dir.X;
        var tMaxZ = float.IsPositiveInfinity(tDeltaZ)
            ? float.PositiveInfinity
            : ((dir.Z > 0 ? (cz + 1) * CellSize : cz * CellSize) - origin.Z) / dir.Z;

        var stamp = ++_stamp;
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        var cellEntry = tEnter;
        while (cellEntry <= tExit && cellEntry <= best)
        {
            if (_cells.Find(cx, cz) is { } list)
            {
                foreach (var c in list)
                {
                    if (c.QueryStamp == stamp || !c.IsLive || (layerMask & (1 << c.Layer)) == 0)
                    {
                        continue;
                    }

                    c.QueryStamp = stamp;
                    var d = c.IntersectRay(origin, dir);
                    if (d is { } t && t <= maxDistance && t < best)
                    {
                        best = t;
                        bestCollider = c;
                    }
                }
            }

            if (tMaxX < tMaxZ)
            {
                cellEntry = tMaxX;
                tMaxX += tDeltaX;
                cx += stepX;
            }
            else
            {
                cellEntry = tMaxZ;
                tMaxZ += tDeltaZ;
                cz += stepZ;
            }

            if (cx < _minCellX || cx > _maxCellX || cz < _minCellZ || cz > _maxCellZ)
            {
                break;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(bestCollider, origin + dir * best, best);
        return true;
    }

    internal void OnMoved(Collider c)
    {
        if (!c.Moved)
        {
            c.Moved = true;
            _moved.Add(c);
        }
    }

    /// <summary>Files again the colliders that moved, in registration order: the order colliders join a cell's list
    /// decides the order of contacts and so of notifications.</summary>
    private void RefileMoved()
    {
        var moved = CollectionsMarshal.AsSpan(_moved);
        if (moved.Length > 256)
        {
            moved.Sort(static (a, b) => a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        }
        else
        {
            // Colliders mostly move in the order they registered in: an insertion sort is nearly a single pass.
            for (var i = 1; i < moved.Length; i++)
            {
                var c = moved[i];
                var j = i - 1;
                for (; j >= 0 && moved[j].RegistrationOrder > c.RegistrationOrder; j--)
                {
                    moved[j + 1] = moved[j];
                }

                moved[j + 1] = c;
            }
        }

        foreach (var c in moved)
        {
            c.Moved = false;
            if (c.World == this && c.GridVersion != c.Transform.Version)
            {
                File(c);
            }
        }

        _moved.Clear();
    }

    /// <summary>
    /// Narrows the interval from tEnter to tExit to the part of the ray between lo and hi on one
    /// axis. Calls for x and z share the interval, so it ends up inside both; false means nothing
    /// is left.
    /// </summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }

        var t1 = (lo - o) / d;
        var t2 = (hi - o) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tEnter = MathF.Max(tEnter, t1);
        tExit = MathF.Min(tExit, t2);
        return tEnter <= tExit;
    }

    private void CollectContacts()
    {
        foreach (var mover in _movers)
        {
            (mover.PreviousContacts, mover.Contacts) = (mover.Contacts, mover.PreviousContacts);
            mover.Contacts.Clear();
            if (!mover.IsLive)
            {
                continue;
            }

            var stamp = ++_stamp;
            mover.QueryStamp = stamp;
            var ignored = _ignoreMatrix[mover.Layer & 31];
            var moverObject = mover.GameObject;
            var moverBody = mover.AttachedRigidbody;
            var bounds = mover.GetBounds();
            var x0 = CellOf(bounds.Min.X);
            var x1 = CellOf(bounds.Max.X);
            var z0 = CellOf(bounds.Min.Z);
            var z1 = CellOf(bounds.Max.Z);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (_cells.Find(x, z) is not { } list)
                    {
                        continue;
                    }

                    // Nothing files or unfiles colliders while contacts are collected.
                    foreach (var other in CollectionsMarshal.AsSpan(list))
                    {
                        if (other.QueryStamp == stamp)
                        {
                            continue;
                        }

                        other.QueryStamp = stamp;
                        // The cheap tests first: workers crowd the same cells and ignore each other's layer.
                        if ((ignored & (1u << (other.Layer & 31))) != 0 || other.GameObject == moverObject
                            || (other.AttachedRigidbody is not null && other.AttachedRigidbody == moverBody)
                            || !other.IsLive || !mover.Overlaps(bounds, other))
                        {
                            continue;
                        }

                        // Two movers meet once: the pair belongs to the one registered first.
                        if (other.AttachedRigidbody is not null && other.RegistrationOrder < mover.RegistrationOrder)
                        {
                            continue;
                        }

                        mover.Contacts.Add(other);
                    }
                }
            }

            foreach (var other in mover.Contacts)
            {
                _events.Add((mover, other, mover.PreviousContacts.Contains(other) ? (byte)1 : (byte)0));
            }

            foreach (var other in mover.PreviousContacts)
            {
                if (!mover.Contacts.Contains(other))
                {
                    _events.Add((mover, other, 2));
                }
            }
        }
    }

    private void Notify()
    {
        // Index loop: exits raised by colliders that go away during notification are appended and delivered too.
        for (var i = 0; i < _events.Count; i++)
        {
            var (a, b, kind) = _events[i];
            Deliver(a, b, kind);
            Deliver(b, a, kind);
        }

        _events.Clear();
    }

    private static void Deliver(Collider self, Collider other, byte kind)
    {
        if (kind != 2 && (!self.IsLive || !other.IsLive))
        {
            return;
        }

        for (var t = self.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ITriggerReceiver r || r is Behaviour { IsActiveAndEnabled: false })
                {
                    continue;
                }

                switch (kind)
                {
                    case 0:
                        r.OnTriggerEnter(other);
                        break;
                    case 1:
                        r.OnTriggerStay(other);
                        break;
                    default:
                        r.OnTriggerExit(other);
                        break;
                }

                if (kind != 2 && (!self.IsLive || !other.IsLive))
                {
                    return;
                }
            }
        }
    }

    private void File(Collider c)
    {
        var b = c.GetBounds();
        var x0 = CellOf(b.Min.X);
        var x1 = CellOf(b.Max.X);
        var z0 = CellOf(b.Min.Z);
        var z1 = CellOf(b.Max.Z);
        c.GridVersion = c.Transform.Version;
        if (c.InGrid && x0 == c.CellMinX && x1 == c.CellMaxX && z0 == c.CellMinZ && z1 == c.CellMaxZ)
        {
            return;
        }

        Unfile(c);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                _cells.GetOrAdd(x, z).Add(c);
            }
        }

        c.CellMinX = x0;
        c.CellMaxX = x1;
        c.CellMinZ = z0;
        c.CellMaxZ = z1;
        c.InGrid = true;
        _minCellX = Math.Min(_minCellX, x0);
        _maxCellX = Math.Max(_maxCellX, x1);
        _minCellZ = Math.Min(_minCellZ, z0);
        _maxCellZ = Math.Max(_maxCellZ, z1);
    }

    private void Unfile(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                if (_cells.Find(x, z) is { } list && list.Remove(c) && list.Count == 0)
                {
                    _cells.Emptied(x, z);
                }
            }
        }

        c.InGrid = false;
    }

    /// <summary>
    /// Floor keeps cells even across zero: at size 1, -0.5 falls in cell -1, where a plain cast
    /// would put it in cell 0.
    /// </summary>
    private int CellOf(float v) => (int)MathF.Floor(v / CellSize);

}
