using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Physics;

/// <summary>A trigger volume on its object's layer. Registers in the scene's <see cref="PhysicsWorld"/> while it is
/// enabled; contacts are reported to the <see cref="ITriggerReceiver"/> behaviours on its object and its ancestors.
/// Receivers are looked up at each notification, so behaviours added later hear of contacts too. A collider moves
/// with its transform; rotation is ignored (volumes stay axis aligned).</summary>
public abstract class Collider : Behaviour, ITransformWatcher
{
    private Vector3 _center;
    private Bounds _bounds;
    private int _boundsVersion = -1;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigidbody on this object or an ancestor, found when the collider is enabled. Only colliders with
    /// a rigidbody look for contacts (as movers); the others are found by them.</summary>
    public Rigidbody? AttachedRigidbody { get; private set; }

    public int Layer => GameObject.Layer;

    internal PhysicsWorld? World { get; set; }

    // Grid bookkeeping of PhysicsWorld.
    internal int CellMinX, CellMaxX, CellMinZ, CellMaxZ;
    internal int GridVersion = -1;
    internal bool InGrid;
    internal int QueryStamp;
    internal long RegistrationOrder;
    internal bool Moved;
    internal List<Collider> Contacts = [];
    internal List<Collider> PreviousContacts = [];

    /// <summary>World-space axis-aligned bounds, computed again only after the transform (or an ancestor's) or the
    /// volume changed: most colliders stand still while the movers test them every frame.</summary>
    public Bounds GetBounds()
    {
        var version = Transform.Version;
        if (version != _boundsVersion)
        {
            _bounds = ComputeBounds();
            _boundsVersion = version;
        }

        return _bounds;
    }

    protected abstract Bounds ComputeBounds();

    void ITransformWatcher.TransformChanged() => World?.OnMoved(this);

    /// <summary>Called when the volume's size or centre changes.</summary>
    protected void ShapeChanged() => _boundsVersion = -1;

    /// <summary>Distance along the ray to the volume's surface, or null when the ray misses it.</summary>
    public abstract float? IntersectRay(Vector3 origin, Vector3 direction);

    public bool Overlaps(Collider other) => Overlaps(GetBounds(), other);

    /// <summary><see cref="Overlaps(Collider)"/> with this collider's bounds already at hand.</summary>
    internal bool Overlaps(Bounds bounds, Collider other) => bounds.Intersects(other.GetBounds()) && OverlapsShape(other);

    /// <summary>Refines the bounds test for round shapes.</summary>
    protected virtual bool OverlapsShape(Collider other) => other is not SphereCollider s || s.OverlapsShape(this);

    protected internal override void OnEnable()
    {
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
        _boundsVersion = -1;
        InGrid = false;
        World = null;
        QueryStamp = 0;
        Moved = false;
        Contacts = [];
        PreviousContacts = [];
    }

    internal bool IsLive => !IsDestroyed && IsActiveAndEnabled;
}
