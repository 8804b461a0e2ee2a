using System.Numerics;

namespace Delvora.Engine.Physics;

/// <summary>A box volume: <see cref="Size"/> in local units around <see cref="Collider.Center"/>, scaled with the
/// object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds GetBounds()
    {
        var scale = Transform.LossyScale;
        return Bounds.FromCenterSize(Transform.TransformPoint(Center), Size * scale);
    }

    public override float? IntersectRay(Vector3 origin, Vector3 direction) => GetBounds().IntersectRay(origin, direction);
}
