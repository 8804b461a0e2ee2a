/*
 * Draws into a plain byte array that an image encoder can take as it is. Line and Text break their
 * shapes into rectangles for Fill, which clips them to the picture and writes each pixel through
 * Set.
 */
namespace Delvora.Tools.BalanceReport;

/// <summary>An RGBA picture to draw the chart on: filled rectangles, lines of some thickness and tiny-font text.</summary>
public sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>
    /// Row by row from the top, four bytes a pixel. Pixels not yet drawn have alpha 0.
    /// </summary>
    public byte[] Pixels { get; } = new byte[width * height * 4];

    /// <summary>
    /// The right and bottom edges are exclusive, and an empty or reversed rectangle draws nothing.
    /// </summary>
    public void Fill(int x0, int y0, int x1, int y1, uint rgb)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                Set(x, y, rgb);
            }
        }
    }

    public void Line(double x0, double y0, double x1, double y1, uint rgb, int thickness = 2)
    {
        // One step per pixel of the longer side leaves no gaps: (0,0) to (10,4) takes 10 steps.
        // The minimum of 1 avoids dividing by zero for a single point.
        var steps = (int)Math.Max(1, Math.Ceiling(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0))));
        for (var i = 0; i <= steps; i++)
        {
            var x = (int)Math.Round(x0 + (x1 - x0) * i / steps);
            var y = (int)Math.Round(y0 + (y1 - y0) * i / steps);
            Fill(x - thickness / 2, y - thickness / 2, x - thickness / 2 + thickness, y - thickness / 2 + thickness, rgb);
        }
    }

    /// <summary>Writes <paramref name="text"/> with its top left at (x, y), each font pixel <paramref name="scale"/> wide.</summary>
    public void Text(int x, int y, string text, uint rgb, int scale = 2)
    {
        foreach (var c in text)
        {
            for (var gy = 0; gy < TinyFont.HEIGHT; gy++)
            {
                for (var gx = 0; gx < TinyFont.WIDTH; gx++)
                {
                    if (TinyFont.Pixel(c, gx, gy))
                    {
                        Fill(x + gx * scale, y + gy * scale, x + (gx + 1) * scale, y + (gy + 1) * scale, rgb);
                    }
                }
            }

            x += (TinyFont.WIDTH + 1) * scale;
        }
    }

    /// <summary>
    /// Does no bounds check; Fill has already clipped x and y.
    /// </summary>
    private void Set(int x, int y, uint rgb)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = (byte)(rgb >> 16);
        Pixels[i + 1] = (byte)(rgb >> 8);
        Pixels[i + 2] = (byte)rgb;
        Pixels[i + 3] = 255;
    }
}
