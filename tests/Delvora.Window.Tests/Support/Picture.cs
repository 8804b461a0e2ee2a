/*
 * Turns an image file into a managed array of RGB values that tests can query by pixel or by
 * summary measure. Load is the only way to create one: it copies the colours out of raylib's
 * memory and then frees that memory, so a Picture needs no disposal.
 */
using Raylib_cs;

namespace Delvora.Window.Tests.Support;

/// <summary>The pixels of a PNG, decoded with raylib (no window needed).</summary>
public sealed class Picture
{
    private Picture(int width, int height, (byte R, byte G, byte B)[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B)[] Pixels { get; }

    /// <summary>
    /// Pixels are stored row by row from the top: at width 100, (3, 2) is index 203. Only the
    /// array's own bounds are checked, so x = Width reads the first pixel of the next row.
    /// </summary>
    public (byte R, byte G, byte B) At(int x, int y) => Pixels[y * Width + x];

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            }

            Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Distinct colours after dropping the two low bits of each channel (ignores dithering noise).</summary>
    public int DistinctColours() => Pixels.Select(p => (p.R >> 2, p.G >> 2, p.B >> 2)).Distinct().Count();

    /// <summary>Share of pixels in a row band that are far from the sky gradient colour of their row.</summary>
    public double ShareNotSky((byte R, byte G, byte B) top, (byte R, byte G, byte B) bottom, int fromRow, int toRow)
    {
        var count = 0;
        var total = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            // t runs from 0 on the first row of the whole picture to 1 on its last, whatever band
            // is asked for; Max avoids dividing by zero when there is one row.
            var t = y / (double)Math.Max(1, Height - 1);
            var sr = top.R + (bottom.R - top.R) * t;
            var sg = top.G + (bottom.G - top.G) * t;
            var sb = top.B + (bottom.B - top.B) * t;
            for (var x = 0; x < Width; x++)
            {
                var p = At(x, y);
                // The differences of the three channels are added: 15 off in each gives 45 and
                // counts, 10 off in each gives 30 and does not.
                var d = Math.Abs(p.R - sr) + Math.Abs(p.G - sg) + Math.Abs(p.B - sb);
                total++;
                if (d > 40)
                {
                    count++;
                }
            }
        }

        return total == 0 ? 0 : count / (double)total;
    }
}
