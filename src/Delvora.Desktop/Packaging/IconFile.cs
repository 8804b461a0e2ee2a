/*
 * Packs one square RGBA picture into a multi-size icon, wholly in memory. Build shrinks the
 * picture with Scale to each listed size, encodes each result as PNG, then writes a directory
 * followed by the images. Directory entries and images share the order of SIZES, so an entry's
 * index also finds its image.
 */
using System.Buffers.Binary;
using Delvora.Desktop.Window;

namespace Delvora.Desktop.Packaging;

/// <summary>The game's icon as a Windows .ico: the drawing of <see cref="GameIcon"/> at each of <see cref="SIZES"/>,
/// every one a PNG image (largest first). The committed Packaging/Delvora.ico is made by tools/IconGen.</summary>
public static class IconFile
{
    public static readonly int[] SIZES = [256, 48, 32, 24, 16];

    /// <summary>Each smaller picture averages 8 x 8 points of the large one per pixel, in premultiplied alpha, so the
    /// transparent corners do not darken the round patch's rim.</summary>
    private const int SAMPLES = 8;

    public static byte[] Build(string resourcesRoot) => Build(GameIcon.Paint(resourcesRoot), GameIcon.SIZE);

    public static byte[] Build(byte[] rgba, int size)
    {
        // A size equal to the source's is encoded from the pixels as given; the others go through
        // Scale.
        var images = SIZES.Select(s => PngWriter.Encode(s == size ? rgba : Scale(rgba, size, s), s, s)).ToArray();
        using var ico = new MemoryStream();
        var header = new byte[6 + 16 * images.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Length);
        // Image data starts right after the directory: with five sizes, 6 + 16 * 5 = 86 is the
        // first offset, and each image's length moves the next one on.
        var offset = header.Length;
        for (var i = 0; i < images.Length; i++)
        {
            var entry = header.AsSpan(6 + 16 * i);
            // A side has one byte here, and the format reads 0 as 256, which is what 256 % 256
            // gives; 48 stays 48.
            entry[0] = (byte)(SIZES[i] % 256);
            entry[1] = (byte)(SIZES[i] % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += images[i].Length;
        }

        ico.Write(header);
        foreach (var image in images)
        {
            ico.Write(image);
        }

        return ico.ToArray();
    }

    public static byte[] Scale(byte[] rgba, int from, int to)
    {
        var px = new byte[to * to * 4];
        var step = from / (float)to;
        for (var y = 0; y < to; y++)
        {
            for (var x = 0; x < to; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < SAMPLES; sy++)
                {
                    for (var sx = 0; sx < SAMPLES; sx++)
                    {
                        // Sample points sit at the centres of an 8 x 8 grid inside the target
                        // pixel. From 256 to 16, step is 16 and pixel 0 reads source columns 1, 3,
                        // up to 15. The Min keeps rounding from passing the last column.
                        var ix = Math.Min(from - 1, (int)((x + (sx + 0.5f) / SAMPLES) * step));
                        var iy = Math.Min(from - 1, (int)((y + (sy + 0.5f) / SAMPLES) * step));
                        var i = (iy * from + ix) * 4;
                        var alpha = rgba[i + 3] / 255f;
                        r += rgba[i] * alpha;
                        g += rgba[i + 1] * alpha;
                        b += rgba[i + 2] * alpha;
                        a += alpha;
                    }
                }

                var o = (y * to + x) * 4;
                // Dividing by the summed alpha undoes the premultiplication. Where every sample is
                // transparent, the colour stays 0 and the division by zero is avoided.
                if (a > 0f)
                {
                    px[o] = (byte)MathF.Round(r / a);
                    px[o + 1] = (byte)MathF.Round(g / a);
                    px[o + 2] = (byte)MathF.Round(b / a);
                }

                px[o + 3] = (byte)MathF.Round(a * 255f / (SAMPLES * SAMPLES));
            }
        }

        return px;
    }
}
