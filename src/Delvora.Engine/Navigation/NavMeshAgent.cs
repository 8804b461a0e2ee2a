using System.Numerics;
using Delvora.Engine.Physics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Navigation;

/// <summary>An agent that walks its transform over the ground plane in a straight line to its destination, with
/// acceleration, turning and a light push away from nearby agents. The scene's <see cref="NavigationSystem"/> moves
/// it in game time. Off the walkable area (<see cref="isOnNavMesh"/> false) it ignores new destinations. While a
/// dynamic rigidbody on the same object flies it, the agent leaves the body alone.</summary>
public sealed class NavMeshAgent : Behaviour
{
    private Vector3 _destination;

    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Units per second squared.</summary>
    public float acceleration = 40f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 720f;

    public float stoppingDistance;

    /// <summary>Radius used for the separation between agents.</summary>
    public float radius = 0.3f;

    public bool updateRotation = true;

    public bool isStopped;

    public Vector3 velocity { get; internal set; }

    public bool hasPath { get; private set; }

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Straight-line distance left to the destination on the ground plane (0 without a path).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath)
            {
                return 0f;
            }

            var p = Transform.Position;
            return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(_destination.X, _destination.Z));
        }
    }

    public bool isOnNavMesh => System is { } s && s.Contains(Transform.Position) && IsActiveAndEnabled;

    internal NavigationSystem? System { get; set; }

    internal Rigidbody? Body { get; private set; }

    internal int Index = -1;

    /// <summary>Sets the destination; false (and nothing changes) when the agent is not on the walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isOnNavMesh)
        {
            return false;
        }

        _destination = target;
        hasPath = true;
        isStopped = false;
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath() => hasPath = false;

    /// <summary>Places the agent at once, without walking.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        velocity = Vector3.Zero;
        hasPath = false;
    }

    protected internal override void OnEnable()
    {
        Body = GetComponent<Rigidbody>();
        Scene?.GetSystem<NavigationSystem>()?.Register(this);
    }

    protected internal override void OnDisable() => System?.Unregister(this);

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        System = null;
        Index = -1;
    }

    internal void ArriveIfClose(Vector3 position)
    {
        if (!hasPath)
        {
            return;
        }

        var dx = _destination.X - position.X;
        var dz = _destination.Z - position.Z;
        var stop = MathF.Max(stoppingDistance, 0.01f);
        if (dx * dx + dz * dz <= stop * stop)
        {
            hasPath = false;
        }
    }
}
