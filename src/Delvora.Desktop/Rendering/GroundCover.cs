using System.Numerics;

namespace Delvora.Desktop.Rendering;

/// <summary>Where a flat, opaque face (the ground's top) certainly covers the screen in a view: a stack of horizontal
/// bands in normalised device coordinates, each a rectangle within the face's projection. The face is clipped in
/// front of the eye first, so a face that reaches behind it still counts for the part the eye sees.</summary>
public static class GroundCover
{
    /// <summary>How many bands the face's height on screen is cut into: more fit its slanted sides more closely.</summary>
    public const int BANDS = 24;

    private const float NEAR_W = 1e-3f;

    /// <summary>Replaces <paramref name="into"/>'s contents with the bands, bottom to top; none when the face is not
    /// on screen.</summary>
    /// <param name="face">The face's corners in order around it (a convex polygon).</param>
    public static void Bands(ReadOnlySpan<Vector3> face, in Matrix4x4 viewProjection, List<Band> into)
    {
        into.Clear();
        Span<Vector2> polygon = stackalloc Vector2[face.Length + 1];
        var count = Project(face, viewProjection, polygon);
        if (count < 3)
        {
            return;
        }

        polygon = polygon[..count];
        float low = float.MaxValue, high = float.MinValue;
        foreach (var p in polygon)
        {
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
        }

        low = MathF.Max(low, -1f);
        high = MathF.Min(high, 1f);
        if (high <= low)
        {
            return;
        }

        var step = (high - low) / BANDS;
        var (left, right) = Span(polygon, low);
        for (var i = 1; i <= BANDS; i++)
        {
            var y1 = i == BANDS ? high : low + i * step;
            var (left1, right1) = Span(polygon, y1);
            // A convex polygon's left side is furthest in, and its right side too, at one end of the band.
            var x0 = MathF.Max(left, left1);
            var x1 = MathF.Min(right, right1);
            if (x1 > x0)
            {
                into.Add(new Band(low + (i - 1) * step, y1, x0, x1));
            }

            (left, right) = (left1, right1);
        }
    }

    /// <summary>The polygon's corners on screen, clipped to the eye's side of the near plane (Sutherland and
    /// Hodgman's clip against one plane); returns how many.</summary>
    private static int Project(ReadOnlySpan<Vector3> face, in Matrix4x4 viewProjection, Span<Vector2> into)
    {
        var count = 0;
        var previous = Vector4.Transform(new Vector4(face[^1], 1f), viewProjection);
        foreach (var corner in face)
        {
            var current = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            var inside = current.W > NEAR_W;
            if (inside != previous.W > NEAR_W && count < into.Length)
            {
                var t = (NEAR_W - previous.W) / (current.W - previous.W);
                var cut = Vector4.Lerp(previous, current, t);
                into[count++] = new Vector2(cut.X, cut.Y) / cut.W;
            }

            if (inside && count < into.Length)
            {
                into[count++] = new Vector2(current.X, current.Y) / current.W;
            }

            previous = current;
        }

        return count;
    }

    /// <summary>The polygon's leftmost and rightmost points on the row at height <paramref name="y"/>.</summary>
    private static (float Left, float Right) Span(ReadOnlySpan<Vector2> polygon, float y)
    {
        float left = float.MaxValue, right = float.MinValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if ((y < a.Y && y < b.Y) || (y > a.Y && y > b.Y))
            {
                continue;
            }

            var x = a.Y == b.Y ? MathF.Min(a.X, b.X) : a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
            var x2 = a.Y == b.Y ? MathF.Max(a.X, b.X) : x;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x2);
        }

        return (left, right);
    }

    /// <summary>A covered rectangle: rows <see cref="Y0"/> to <see cref="Y1"/>, columns <see cref="X0"/> to
    /// <see cref="X1"/>, in normalised device coordinates.</summary>
    public readonly record struct Band(float Y0, float Y1, float X0, float X1);
}
