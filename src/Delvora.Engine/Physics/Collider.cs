using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Physics;

/// <summary>A trigger volume on its object's layer. Registers in the scene's <see cref="PhysicsWorld"/> while it is
/// enabled; contacts are reported to the <see cref="ITriggerReceiver"/> behaviours on its object and its ancestors.
/// A collider moves with its transform; rotation is ignored (volumes stay axis aligned).</summary>
public abstract class Collider : Behaviour
{
    private readonly List<ITriggerReceiver> _receivers = [];

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigidbody on this object or an ancestor, found when the collider is enabled. Only colliders with
    /// a rigidbody look for contacts (as movers); the others are found by them.</summary>
    public Rigidbody? AttachedRigidbody { get; private set; }

    public int Layer => GameObject.Layer;

    internal PhysicsWorld? World { get; set; }

    internal IReadOnlyList<ITriggerReceiver> Receivers => _receivers;

    // Grid bookkeeping of PhysicsWorld.
    internal int CellMinX, CellMaxX, CellMinZ, CellMaxZ;
    internal int GridVersion = -1;
    internal bool InGrid;
    internal int QueryStamp;
    internal List<Collider> Contacts = [];
    internal List<Collider> PreviousContacts = [];

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds GetBounds();

    /// <summary>Distance along the ray to the volume's surface, or null when the ray misses it.</summary>
    public abstract float? IntersectRay(Vector3 origin, Vector3 direction);

    public bool Overlaps(Collider other) => GetBounds().Intersects(other.GetBounds()) && OverlapsShape(other);

    /// <summary>Refines the bounds test for round shapes.</summary>
    protected virtual bool OverlapsShape(Collider other) => other is not SphereCollider s || s.OverlapsShape(this);

    protected internal override void OnEnable()
    {
        _receivers.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is ITriggerReceiver r)
                {
                    _receivers.Add(r);
                }
            }
        }

        AttachedRigidbody = GetComponentInParent<Rigidbody>();
        Scene?.GetSystem<PhysicsWorld>()?.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        ResetPhysicsState();
    }

    internal void ResetPhysicsState()
    {
        GridVersion = -1;
        InGrid = false;
        World = null;
        QueryStamp = 0;
        Contacts = [];
        PreviousContacts = [];
    }

    internal bool IsLive => !IsDestroyed && IsActiveAndEnabled;
}
