using System.Numerics;

namespace Delvora.Engine.UI;

/// <summary>
/// Where a chart's pieces go inside its plot area, in reference pixels with the origin at the plot's bottom-left and y
/// up: the top of the value axis (a round number at or above the largest value), the points of a line, the segments
/// between them (as a centre, a length and an angle, which is how a thin rotated bar draws them) and the bars.
/// </summary>
public static class ChartGeometry
{
    /// <summary>One segment of a line as a rotated bar: its centre, its length and its angle in degrees
    /// (counter-clockwise from the x axis).</summary>
    public readonly record struct Segment(Vector2 Centre, float Length, float Angle);

    /// <summary>One bar: its left edge, width and height from the plot's bottom.</summary>
    public readonly record struct Bar(float X, float Width, float Height);

    /// <summary>The smallest 1, 2 or 5 times a power of ten that is at least <paramref name="max"/>; 1 when there is
    /// nothing to show.</summary>
    public static double AxisTop(double max)
    {
        if (!double.IsFinite(max) || max <= 0)
        {
            return 1;
        }

        var power = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (var step in (ReadOnlySpan<double>)[1, 2, 5, 10])
        {
            // A hair of slack, so that a maximum of exactly 2000 gives 2000 despite rounding in the logarithm.
            if (step * power >= max * (1 - 1e-12))
            {
                return step * power;
            }
        }

        return 10 * power;
    }

    /// <summary>The values evenly spread from the left edge to the right one (one value sits in the middle).</summary>
    public static Vector2[] Points(IReadOnlyList<double> values, double top, Vector2 plot)
    {
        var points = new Vector2[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            var x = values.Count == 1 ? plot.X / 2f : plot.X * i / (values.Count - 1);
            points[i] = new Vector2(x, Height(values[i], top, plot.Y));
        }

        return points;
    }

    public static Segment Between(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return new Segment((a + b) / 2f, d.Length(), MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
    }

    /// <summary>One bar per value across the plot's width, each slot split into the bar and a gap of
    /// <paramref name="gap"/> (0 to 1) of its width, half on each side.</summary>
    public static Bar[] Bars(IReadOnlyList<double> values, double top, Vector2 plot, float gap)
    {
        var bars = new Bar[values.Count];
        if (values.Count == 0)
        {
            return bars;
        }

        var slot = plot.X / values.Count;
        var width = slot * (1f - Math.Clamp(gap, 0f, 0.95f));
        for (var i = 0; i < values.Count; i++)
        {
            bars[i] = new Bar(slot * i + (slot - width) / 2f, width, Height(values[i], top, plot.Y));
        }

        return bars;
    }

    /// <summary>The value's height in a plot <paramref name="height"/> tall whose top is <paramref name="top"/>;
    /// negative and unknown values sit on the axis, values above the top at the top.</summary>
    public static float Height(double value, double top, float height) =>
        !double.IsFinite(value) || value <= 0 || top <= 0 ? 0f : (float)(Math.Min(value / top, 1.0) * height);
}
