using System.Numerics;

namespace Delvora.Engine.Physics;

/// <summary>A box volume: <see cref="Size"/> in local units around <see cref="Collider.Center"/>, scaled with the
/// object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    protected override Bounds ComputeBounds()
    {
        var scale = Transform.LossyScale;
        return Bounds.FromCenterSize(Transform.TransformPoint(Center), Size * scale);
    }

    public override float? IntersectRay(Vector3 origin, Vector3 direction) => GetBounds().IntersectRay(origin, direction);
}
