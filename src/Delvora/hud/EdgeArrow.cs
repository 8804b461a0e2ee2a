using System.Numerics;

namespace Delvora.Hud;

/// <summary>Where the arrow to a point outside the window (or outside a part of it: the map between the HUD's bars)
/// goes: on that area's edge, <c>margin</c> pixels in, along the line from its centre to the point, pointing at it.
/// Screen pixels, origin at the top left, y down; the angle is in degrees counter-clockwise from pointing right, as the
/// canvas turns its pieces.</summary>
public static class EdgeArrow
{
    public readonly record struct Placement(bool OffScreen, Vector2 At, float Angle);

    public static Placement Place(Vector2 screen, bool inFront, Vector2 size, float margin) =>
        Place(screen, inFront, Vector2.Zero, size, margin);

    /// <summary>The same within the area from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Placement Place(Vector2 screen, bool inFront, Vector2 min, Vector2 max, float margin)
    {
        var centre = (min + max) / 2f;
        var d = screen - centre;
        // Behind the camera the projection mirrors the point through the centre.
        if (!inFront)
        {
            d = -d;
        }

        var inside = inFront && screen.X >= min.X + margin && screen.Y >= min.Y + margin && screen.X <= max.X - margin
                     && screen.Y <= max.Y - margin;
        if (inside || d == Vector2.Zero)
        {
            return new Placement(false, screen, 0f);
        }

        var half = (max - min) / 2f - new Vector2(margin);
        var scale = MathF.Min(d.X == 0f ? float.MaxValue : half.X / MathF.Abs(d.X),
            d.Y == 0f ? float.MaxValue : half.Y / MathF.Abs(d.Y));
        var at = centre + d * scale;
        return new Placement(true, at, MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI);
    }
}
