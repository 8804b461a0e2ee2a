using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The window's fonts: a TrueType sans (Segoe UI on Windows, DejaVu on Debian, else another common one) in
/// bold and regular, loaded large with mipmaps and a trilinear filter so they stay crisp and whole when scaled, and
/// with wide empty margins around each glyph for the one-pass outline to grow into; raylib's own font when none is
/// found. Needs an open window.</summary>
public sealed class UiFonts : IDisposable
{
    public const int LOAD_SIZE = 64;

    /// <summary>Empty texels around each glyph of the atlas: the widest outline and drop the text shader can draw.</summary>
    public const int GLYPH_PADDING = 16;

    /// <summary>The characters loaded, as inclusive ranges of code points: Latin-1 and Latin Extended-A (the Western,
    /// Polish and Turkish languages), basic Cyrillic, and the dashes, quotes, ellipsis and euro sign of their texts;
    /// add a language's range here.</summary>
    public static readonly (int First, int Last)[] CodepointRanges =
    [
        (0x20, 0x7E), (0xA0, 0x17F), (0x400, 0x45F), (0x2013, 0x2014), (0x2018, 0x2019), (0x201C, 0x201E),
        (0x2026, 0x2026), (0x20AC, 0x20AC),
    ];

    private static readonly string[] BoldCandidates =
    [
        .. WindowsFonts("segoeuib.ttf", "arialbd.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/droid/DroidSans-Bold.ttf",
    ];

    private static readonly string[] RegularCandidates =
    [
        .. WindowsFonts("segoeui.ttf", "arial.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSans.ttf",
    ];

    /// <summary>Fonts every Windows has (Segoe UI, else Arial), in the system's font folder.</summary>
    private static IEnumerable<string> WindowsFonts(params string[] files) =>
        OperatingSystem.IsWindows() && Environment.GetFolderPath(Environment.SpecialFolder.Fonts) is { Length: > 0 } fonts
            ? files.Select(f => Path.Combine(fonts, f))
            : [];

    /// <summary>The loaded code points in ascending order.</summary>
    public static readonly int[] CODEPOINTS = [.. Codepoints().Order()];

    /// <summary>Whether the window can draw <paramref name="codepoint"/>: the loaded letters when a TrueType font is
    /// installed, plain ASCII with raylib's own font.</summary>
    public static bool Covers(int codepoint) =>
        codepoint is >= 32 and < 127
        || (Array.Exists(RegularCandidates, File.Exists) && Array.BinarySearch(CODEPOINTS, codepoint) >= 0);

    private readonly bool _ownsBold;
    private readonly bool _ownsRegular;

    public UiFonts()
    {
        (Bold, _ownsBold) = Load(BoldCandidates);
        (Regular, _ownsRegular) = Load(RegularCandidates);
        BoldFace = new FontFace(Bold);
        RegularFace = new FontFace(Regular);
    }

    public Font Bold { get; }

    public Font Regular { get; }

    public FontFace BoldFace { get; }

    public FontFace RegularFace { get; }

    /// <summary>Pixel height the glyphs were rasterised at.</summary>
    public int BaseSize => Bold.BaseSize;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in CodepointRanges)
        {
            for (var c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }

        return [.. list.Distinct()];
    }

    public void Dispose()
    {
        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }

        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }
    }

    private static (Font Font, bool Owned) Load(string[] candidates)
    {
        var codepoints = Codepoints();
        foreach (var file in candidates)
        {
            if (!File.Exists(file))
            {
                continue;
            }

            var font = LoadPadded(File.ReadAllBytes(file), codepoints);
            if (font is { } f && Raylib.IsFontValid(f))
            {
                // Small text samples a smaller copy of the atlas: drawn straight from the 64 px glyphs, a thin stroke
                // (i, l, f) can fall between the texels read and vanish.
                var texture = f.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                f.Texture = texture;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return (f, true);
            }
        }

        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>The window's font as far as measuring goes (its glyphs and their places in the atlas, no texture), for
    /// laying text out without a window; null when no TrueType font is installed.</summary>
    public static FontFace? Metrics(bool bold)
    {
        var file = Array.Find(bold ? BoldCandidates : RegularCandidates, File.Exists);
        return file is not null && LoadPadded(File.ReadAllBytes(file), Codepoints(), upload: false) is { } font ? new FontFace(font) : null;
    }

    /// <summary>As LoadFontEx, with <see cref="GLYPH_PADDING"/> instead of its 4 texels.</summary>
    private static unsafe Font? LoadPadded(byte[] data, int[] codepoints, bool upload = true)
    {
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, LOAD_SIZE, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LOAD_SIZE, GLYPH_PADDING, 0);
            var font = new Font
            {
                BaseSize = LOAD_SIZE,
                GlyphCount = codepoints.Length,
                GlyphPadding = GLYPH_PADDING,
                Glyphs = glyphs,
                Recs = recs,
                Texture = upload ? Raylib.LoadTextureFromImage(atlas) : default,
            };
            Raylib.UnloadImage(atlas);
            return font;
        }
    }
}
