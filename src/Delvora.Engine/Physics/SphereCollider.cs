/*
 * Tests a ball against rays and other colliders in world space, deriving centre and radius from
 * the transform at each call. In an overlap test the inherited bounds check runs first, and the
 * shape test then rejects pairs that meet only in the empty corners of the ball's box.
 */
using System.Numerics;

namespace Delvora.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> local units around <see cref="Collider.Center"/>; the largest axis of
/// the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float WorldRadius
    {
        get
        {
            // Absolute values let a mirrored axis count by its size: radius 0.5 under scale (1,
            // -3, 2) gives 1.5.
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    protected override Bounds ComputeBounds()
    {
        var r = WorldRadius;
        return Bounds.FromCenterSize(WorldCenter, new Vector3(2 * r));
    }

    public override float? IntersectRay(Vector3 origin, Vector3 direction)
    {
        var r = WorldRadius;
        var oc = origin - WorldCenter;
        var b = Vector3.Dot(oc, direction);
        var c = oc.LengthSquared() - r * r;
        // An origin inside the ball or on its surface hits at distance 0.
        if (c <= 0)
        {
            return 0f;
        }

        // The quadratic's leading coefficient is left out, so direction must have unit length.
        // From 5 units before the centre of a ball of radius 1, b = -5, c = 24, disc = 1 and the
        // result is 4.
        var disc = b * b - c;
        if (b > 0 || disc < 0)
        {
            return null;
        }

        return -b - MathF.Sqrt(disc);
    }

    protected override bool OverlapsShape(Collider other)
    {
        var center = WorldCenter;
        var r = WorldRadius;
        if (other is SphereCollider s)
        {
            var rr = r + s.WorldRadius;
            return Vector3.DistanceSquared(center, s.WorldCenter) <= rr * rr;
        }

        // A centre inside the box is its own closest point, so the distance is 0 and they overlap.
        var closest = other.GetBounds().ClosestPoint(center);
        return Vector3.DistanceSquared(center, closest) <= r * r;
    }
}
