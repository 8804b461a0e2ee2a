using System.Numerics;

namespace Delvora.Engine.Scene;

/// <summary>Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to the parent,
/// with the world matrix and rotation cached until the transform or one of its ancestors changes.
/// Axes: +X right, +Y up, +Z forward.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _rotationDirty = true;
    private List<ITransformWatcher>? _watchers;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or an ancestor; lets readers cache derived data.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }

            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                _rotation = Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
                _rotationDirty = false;
            }

            return _rotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Product of the scales up the hierarchy (ignores rotation skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Turns the forward axis towards <paramref name="worldTarget"/>, keeping <paramref name="worldUp"/>
    /// (default +Y) up. Does nothing when the target is at the transform's position.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var forward = worldTarget - Position;
        if (forward.LengthSquared() > 1e-12f)
        {
            Rotation = LookRotation(forward, worldUp ?? Vector3.UnitY);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>The rotation that turns +Z onto <paramref name="forward"/> and +Y as near to <paramref name="up"/>
    /// as it can go.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-10f)
        {
            // Looking straight along the up axis: any right will do; keep the one a yaw of zero gives.
            right = Vector3.Cross(Vector3.UnitZ, f);
            if (right.LengthSquared() < 1e-10f)
            {
                right = Vector3.UnitX;
            }
        }

        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Moves by <paramref name="offset"/>, in world axes or (with <paramref name="local"/>) in this
    /// transform's own axes.</summary>
    public void Translate(Vector3 offset, bool local = false) =>
        Position += local ? Vector3.Transform(offset, Rotation) : offset;

    /// <summary>Turns by Euler angles in degrees about this transform's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(EulerAngles.ToQuaternion(eulerDegrees), _localRotation);

    /// <summary>The descendant at a "/"-separated path of child names ("Body/Arm"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == name && !child.GameObject.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: the scene root).
    /// With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{GameObject.Name} cannot become a child of its own descendant");
            }
        }

        var scene = GameObject.Scene;
        var parentScene = parent?.GameObject.Scene;
        if (scene is null && parentScene is not null)
        {
            // A template placed under a live object joins the scene.
            parentScene.AddCore(GameObject, parent, worldPositionStays);
            return;
        }

        if (parent is not null && parentScene != scene)
        {
            throw new InvalidOperationException($"{GameObject.Name} and {parent.GameObject.Name} are not in the same scene");
        }

        var position = Position;
        var rotation = Rotation;
        var lossy = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        if (Parent is null)
        {
            scene?.RemoveRoot(GameObject);
        }

        Parent = parent;
        if (parent is null)
        {
            scene?.AddRootInternal(GameObject);
        }
        else
        {
            parent._children.Add(this);
        }

        GameObject.RefreshActiveInHierarchy();

        if (worldPositionStays)
        {
            _dirty = true;
            _rotationDirty = true;
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? lossy.X : lossy.X / parentScale.X,
                parentScale.Y == 0 ? lossy.Y : lossy.Y / parentScale.Y,
                parentScale.Z == 0 ? lossy.Z : lossy.Z / parentScale.Z);
        }
        else
        {
            MarkDirty();
        }

        scene?.OnHierarchyChanged(GameObject, wasActive);
    }

    /// <summary>Has <paramref name="watcher"/> told of every later change of this transform or an ancestor.</summary>
    internal void AddWatcher(ITransformWatcher watcher) => (_watchers ??= []).Add(watcher);

    internal void RemoveWatcher(ITransformWatcher watcher) => _watchers?.Remove(watcher);

    internal void AttachClonedChild(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.GameObject.RefreshActiveInHierarchy();
        child.MarkDirty();
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
        GameObject.RefreshActiveInHierarchy();
        MarkDirty();
    }

    /// <summary>Set while the scene has destroyed children of this transform left to drop.</summary>
    internal bool NeedsCompaction { get; set; }

    internal void RemoveDestroyedChildren()
    {
        var kept = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.GameObject.IsDestroyed)
            {
                child.Parent = null;
                child.GameObject.RefreshActiveInHierarchy();
            }
            else
            {
                _children[kept++] = child;
            }
        }

        _children.RemoveRange(kept, _children.Count - kept);
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        _dirty = true;
        _rotationDirty = true;
        if (_watchers is not null)
        {
            foreach (var watcher in _watchers)
            {
                watcher.TransformChanged();
            }
        }

        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }
}
