using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The parts of the screen that an opaque face of the HUD hides wholly: for a rounded rectangle, the cross of
/// its two straight bands (the corners' curves left out), kept one pixel inside its edges, which are smoothed, and
/// within its clip. The world need not be drawn under them.</summary>
public static class HudCover
{
    /// <summary>A band narrower or lower than this many pixels hides too little to be worth a pass.</summary>
    public const float MIN_SIDE = 48f;

    private const float EDGE = 1f;

    /// <summary>Appends what a face on <paramref name="face"/> (screen pixels) with corners of this radius hides.</summary>
    public static void Add(Rectangle face, float radius, Rectangle? clip, List<Rectangle> output)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(face.Width, face.Height) / 2f);
        AddBand(new Rectangle(face.X + radius, face.Y, face.Width - 2f * radius, face.Height), clip, output);
        if (radius > 0f)
        {
            AddBand(new Rectangle(face.X, face.Y + radius, face.Width, face.Height - 2f * radius), clip, output);
        }
    }

    private static void AddBand(Rectangle band, Rectangle? clip, List<Rectangle> output)
    {
        var x0 = MathF.Ceiling(band.X + EDGE);
        var y0 = MathF.Ceiling(band.Y + EDGE);
        var x1 = MathF.Floor(band.X + band.Width - EDGE);
        var y1 = MathF.Floor(band.Y + band.Height - EDGE);
        if (clip is { } c)
        {
            x0 = MathF.Max(x0, c.X);
            y0 = MathF.Max(y0, c.Y);
            x1 = MathF.Min(x1, c.X + c.Width);
            y1 = MathF.Min(y1, c.Y + c.Height);
        }

        if (x1 - x0 >= MIN_SIDE && y1 - y0 >= MIN_SIDE)
        {
            output.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        }
    }
}
