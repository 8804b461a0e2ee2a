using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Navigation;

/// <summary>An agent that walks its transform over the ground plane in a straight line to its destination, with
/// acceleration, turning and a light push away from nearby agents. The scene's <see cref="NavigationSystem"/> moves
/// it in game time and never moves it off the walkable area; an agent placed off it (<see cref="isOnNavMesh"/> false)
/// ignores new destinations. A destination at the agent's own position is a stop: the agent stands still at once.
/// While a dynamic rigidbody on the same object flies it, the agent leaves the body alone.</summary>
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

    /// <summary>Sets the destination; false (and nothing changes) when the agent is not on the walkable area. A
    /// destination within the stopping distance of where the agent stands stops it dead.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isOnNavMesh)
        {
            return false;
        }

        _destination = target;
        isStopped = false;
        if (IsWithinStop(Transform.Position))
        {
            hasPath = false;
            velocity = Vector3.Zero;
            return true;
        }

        hasPath = true;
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
        Scene?.GetSystem<NavigationSystem>()?.Register(this);
    }

    protected internal override void OnDisable() => System?.Unregister(this);

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        System = null;
    }

    internal void ArriveIfClose(Vector3 position)
    {
        if (!hasPath)
        {
            return;
        }

        if (IsWithinStop(position))
        {
            hasPath = false;
        }
    }

    private bool IsWithinStop(Vector3 position)
    {
        var dx = _destination.X - position.X;
        var dz = _destination.Z - position.Z;
        var stop = MathF.Max(stoppingDistance, 0.01f);
        return dx * dx + dz * dz <= stop * stop;
    }
}
