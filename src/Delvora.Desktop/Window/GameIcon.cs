using System.Globalization;
using System.Text.Json;

namespace Delvora.Desktop.Window;

/// <summary>The game's icon: the house model (Maps/House.json, the same voxels the world builds the house from) drawn
/// isometrically on a round patch of sky over a grass block. Painted into RGBA bytes, so it needs no window.</summary>
public static class GameIcon
{
    public const int SIZE = 256;

    private static readonly byte[] SkyTop = [92, 170, 235];
    private static readonly byte[] SkyBottom = [206, 233, 250];
    private static readonly byte[] Grass = [98, 176, 80];

    /// <summary>RGBA pixels of a <paramref name="size"/> square, row by row from the top; the corners outside the
    /// round patch are transparent.</summary>
    public static byte[] Paint(string resourcesRoot, int size = SIZE)
    {
        var px = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            var t = y / (float)Math.Max(1, size - 1);
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c + 0.5f) * (x - c + 0.5f) + (y - c + 0.5f) * (y - c + 0.5f));
                var alpha = Math.Clamp(c - d, 0f, 1f);
                var i = (y * size + x) * 4;
                for (var k = 0; k < 3; k++)
                {
                    px[i + k] = (byte)(SkyTop[k] + (SkyBottom[k] - SkyTop[k]) * t);
                }

                px[i + 3] = (byte)(255 * alpha);
            }
        }

        var (voxels, palette) = LoadHouse(resourcesRoot);
        DrawVoxels(px, size, voxels, palette);
        return px;
    }

    private static void DrawVoxels(byte[] px, int size, List<int[]> voxels, List<byte[]> palette)
    {
        if (voxels.Count == 0)
        {
            return;
        }

        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue, maxY = int.MinValue;
        foreach (var v in voxels)
        {
            minX = Math.Min(minX, v[0]);
            maxX = Math.Max(maxX, v[0]);
            maxY = Math.Max(maxY, v[1]);
            minZ = Math.Min(minZ, v[2]);
            maxZ = Math.Max(maxZ, v[2]);
        }

        // A grass slab one voxel thick under the house, two voxels wider on each side.
        var all = new List<int[]>(voxels);
        for (var x = minX - 2; x <= maxX + 2; x++)
        {
            for (var z = minZ - 2; z <= maxZ + 2; z++)
            {
                all.Add([x, -1, z, -1]);
            }
        }

        // Isometric cell: half width a, quarter height b, voxel height h, fitted to 80% of the icon.
        var spanX = maxX - minX + 5;
        var spanZ = maxZ - minZ + 5;
        var spanY = maxY + 2;
        var a = size * 0.8f / (spanX + spanZ);
        var b = a / 2f;
        var h = a;
        var height = (spanX + spanZ) * b + spanY * h;
        var ox = size / 2f - (spanX - spanZ) * a / 2f;
        var oy = (size - height) / 2f + spanY * h;
        var cx = minX - 2;
        var cz = minZ - 2;

        // Back to front: far (low x + z) first, then bottom to top.
        all.Sort(static (p, q) => p[0] + p[2] != q[0] + q[2] ? (p[0] + p[2]).CompareTo(q[0] + q[2]) : p[1].CompareTo(q[1]));
        foreach (var v in all)
        {
            var colour = v[3] >= 0 && v[3] < palette.Count ? palette[v[3]] : Grass;
            var gx = v[0] - cx;
            var gz = v[2] - cz;
            var sx = ox + (gx - gz) * a;
            var sy = oy + (gx + gz) * b - v[1] * h;
            // Top, then the two visible sides, darker.
            Quad(px, size, sx, sy, a, b, colour, 1.0f);
            Side(px, size, sx - a, sy + b, a, b, h, colour, 0.78f, rising: false);
            Side(px, size, sx, sy + 2f * b, a, b, h, colour, 0.62f, rising: true);
        }
    }

    /// <summary>The top rhombus whose upper corner is at (x, y).</summary>
    private static void Quad(byte[] px, int size, float x, float y, float a, float b, byte[] c, float shade)
    {
        for (var yy = (int)y; yy <= (int)(y + 2 * b); yy++)
        {
            var dy = yy + 0.5f - y;
            var half = dy <= b ? dy / b * a : (2 * b - dy) / b * a;
            Span(px, size, yy, x - half, x + half, c, shade);
        }
    }

    /// <summary>A side parallelogram from (x, y), a wide and h tall, slanting down (or up) by b across.</summary>
    private static void Side(byte[] px, int size, float x, float y, float a, float b, float h, byte[] c, float shade, bool rising)
    {
        for (var xx = (int)x; xx < (int)(x + a); xx++)
        {
            var f = (xx + 0.5f - x) / a;
            var top = rising ? y - f * b : y + f * b;
            for (var yy = (int)top; yy < (int)(top + h); yy++)
            {
                Put(px, size, xx, yy, c, shade);
            }
        }
    }

    private static void Span(byte[] px, int size, int y, float x0, float x1, byte[] c, float shade)
    {
        for (var x = (int)MathF.Round(x0); x < (int)MathF.Round(x1); x++)
        {
            Put(px, size, x, y, c, shade);
        }
    }

    private static void Put(byte[] px, int size, int x, int y, byte[] c, float shade)
    {
        if (x < 0 || y < 0 || x >= size || y >= size)
        {
            return;
        }

        var i = (y * size + x) * 4;
        px[i] = (byte)(c[0] * shade);
        px[i + 1] = (byte)(c[1] * shade);
        px[i + 2] = (byte)(c[2] * shade);
        px[i + 3] = 255;
    }

    private static (List<int[]> Voxels, List<byte[]> Palette) LoadHouse(string resourcesRoot)
    {
        var voxels = new List<int[]>();
        var palette = new List<byte[]>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(resourcesRoot, "Maps", "House.json")));
            foreach (var hex in doc.RootElement.GetProperty("palette").EnumerateArray())
            {
                var s = (hex.GetString() ?? "#808080").TrimStart('#');
                palette.Add(s.Length == 6 && int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)
                    ? [(byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb]
                    : [128, 128, 128]);
            }

            foreach (var piece in doc.RootElement.GetProperty("pieces").EnumerateArray())
            {
                if (piece.GetArrayLength() >= 4)
                {
                    voxels.Add([piece[0].GetInt32(), piece[1].GetInt32(), piece[2].GetInt32(), piece[3].GetInt32()]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
                                      or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // Without the house the icon is the sky and the grass alone.
            voxels.Clear();
            voxels.Add([0, 0, 0, -1]);
        }

        return (voxels, palette);
    }
}
