using Delvora.Desktop.Window;

namespace Delvora.Tools.FlagGen;

/// <summary>Draws the language buttons' flags as 96 x 64 PNG files, anti-aliased by 4 x 4 supersampling:
/// <c>dotnet run --project tools/FlagGen [resources folder]</c> writes resources/Sprites/I18n/&lt;code&gt;.png.</summary>
public static class Program
{
    public const int WIDTH = 96;
    public const int HEIGHT = 64;
    private const int SAMPLES = 4;

    private static readonly uint Red = 0xCE1126, White = 0xFFFFFF, Blue = 0x0055A4, Green = 0x009246;

    /// <summary>A flag: the colour at (u, v), both in [0, 1), v downwards.</summary>
    private static readonly Dictionary<string, Func<double, double, uint>> Flags = new()
    {
        ["EN"] = Union,
        ["FR"] = (u, _) => u < 1 / 3.0 ? Blue : u < 2 / 3.0 ? White : 0xEF4135u,
        ["DE"] = (_, v) => v < 1 / 3.0 ? 0x000000u : v < 2 / 3.0 ? 0xDD0000u : 0xFFCE00u,
        ["ES"] = (_, v) => v < 0.25 || v >= 0.75 ? 0xAA151Bu : 0xF1BF00u,
        ["PT"] = Portugal,
        ["IT"] = (u, _) => u < 1 / 3.0 ? Green : u < 2 / 3.0 ? White : Red,
        ["NL"] = (_, v) => v < 1 / 3.0 ? 0xAE1C28u : v < 2 / 3.0 ? White : 0x21468Bu,
        ["PL"] = (_, v) => v < 0.5 ? White : 0xDC143Cu,
        ["RU"] = (_, v) => v < 1 / 3.0 ? White : v < 2 / 3.0 ? 0x0039A6u : 0xD52B1Eu,
        ["TR"] = Turkey,
    };

    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : "resources";
        var folder = Path.Combine(root, "Sprites", "I18n");
        Directory.CreateDirectory(folder);
        foreach (var (code, flag) in Flags)
        {
            File.WriteAllBytes(Path.Combine(folder, code + ".png"), PngWriter.Encode(Render(flag), WIDTH, HEIGHT));
        }

        return 0;
    }

    private static byte[] Render(Func<double, double, uint> flag)
    {
        var rgba = new byte[WIDTH * HEIGHT * 4];
        for (var y = 0; y < HEIGHT; y++)
        {
            for (var x = 0; x < WIDTH; x++)
            {
                double r = 0, g = 0, b = 0;
                for (var sy = 0; sy < SAMPLES; sy++)
                {
                    for (var sx = 0; sx < SAMPLES; sx++)
                    {
                        var c = flag((x + ((sx + 0.5) / SAMPLES)) / WIDTH, (y + ((sy + 0.5) / SAMPLES)) / HEIGHT);
                        r += (c >> 16) & 0xFF;
                        g += (c >> 8) & 0xFF;
                        b += c & 0xFF;
                    }
                }

                var n = SAMPLES * SAMPLES;
                var i = ((y * WIDTH) + x) * 4;

                // A thin grey edge keeps white fields apart from a white button.
                if (x == 0 || y == 0 || x == WIDTH - 1 || y == HEIGHT - 1)
                {
                    r = (r + (n * 128)) / 2;
                    g = (g + (n * 128)) / 2;
                    b = (b + (n * 128)) / 2;
                }

                rgba[i] = (byte)Math.Round(r / n);
                rgba[i + 1] = (byte)Math.Round(g / n);
                rgba[i + 2] = (byte)Math.Round(b / n);
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    /// <summary>Blue field, white and red saltires, white-bordered red cross.</summary>
    private static uint Union(double u, double v)
    {
        var x = (u - 0.5) * 1.5;
        var y = v - 0.5;
        if (Math.Abs(x) < 0.10 || Math.Abs(y) < 0.10)
        {
            return 0xC8102Eu;
        }

        if (Math.Abs(x) < 0.17 || Math.Abs(y) < 0.17)
        {
            return White;
        }

        var d1 = Math.Abs(x - y) / Math.Sqrt(2);
        var d2 = Math.Abs(x + y) / Math.Sqrt(2);
        var d = Math.Min(d1, d2);
        if (d < 0.035)
        {
            return 0xC8102Eu;
        }

        return d < 0.09 ? White : 0x012169u;
    }

    /// <summary>Green hoist, red fly, a gold ring on the border between them.</summary>
    private static uint Portugal(double u, double v)
    {
        var dx = (u - 0.4) * 1.5;
        var dy = v - 0.5;
        var r = Math.Sqrt((dx * dx) + (dy * dy));
        if (r < 0.2)
        {
            return r < 0.13 ? White : 0xFFE900u;
        }

        return u < 0.4 ? 0x006600u : 0xFF0000u;
    }

    /// <summary>Red field with a white crescent and star.</summary>
    private static uint Turkey(double u, double v)
    {
        var x = u * 1.5;
        var y = v;
        bool In(double cx, double cy, double radius) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) < radius * radius;
        if (In(0.52, 0.5, 0.25) && !In(0.585, 0.5, 0.2))
        {
            return White;
        }

        return Star(x - 0.84, y - 0.5, 0.125) ? White : 0xE30A17u;
    }

    private static bool Star(double x, double y, double radius)
    {
        // Point up toward the fly: rotate so that one point faces +x.
        var angle = Math.Atan2(y, x);
        var r = Math.Sqrt((x * x) + (y * y));
        var sector = (2 * Math.PI) / 5;
        var a = Math.Abs((((angle % sector) + sector) % sector) - (sector / 2));
        var inner = radius * 0.382;
        // Edge of the star in this direction, between the point (a = sector/2) and the notch (a = 0).
        var t = a / (sector / 2);
        var edge = inner + ((radius - inner) * Math.Pow(t, 2.2));
        return r < edge;
    }
}
