using System.Numerics;

namespace Delvora.Hud;

/// <summary>Where the arrow to a point outside the window goes: on the window's edge, <c>margin</c> pixels in, along
/// the line from the window's centre to the point, pointing at it. Screen pixels, origin at the top left, y down; the
/// angle is in degrees counter-clockwise from pointing right, as the canvas turns its pieces.</summary>
public static class EdgeArrow
{
    public readonly record struct Placement(bool OffScreen, Vector2 At, float Angle);

    public static Placement Place(Vector2 screen, bool inFront, Vector2 size, float margin)
    {
        var centre = size / 2f;
        var d = screen - centre;
        // Behind the camera the projection mirrors the point through the centre.
        if (!inFront)
        {
            d = -d;
        }

        var inside = inFront && screen.X >= margin && screen.Y >= margin && screen.X <= size.X - margin
                     && screen.Y <= size.Y - margin;
        if (inside || d == Vector2.Zero)
        {
            return new Placement(false, screen, 0f);
        }

        var half = centre - new Vector2(margin);
        var scale = MathF.Min(d.X == 0f ? float.MaxValue : half.X / MathF.Abs(d.X),
            d.Y == 0f ? float.MaxValue : half.Y / MathF.Abs(d.Y));
        var at = centre + d * scale;
        return new Placement(true, at, MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI);
    }
}
