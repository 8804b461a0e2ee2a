using Raylib_cs;

namespace Delvora.Desktop.Ui;

/// <summary>The window's fonts: a TrueType sans (DejaVu on Debian, else another common one) in bold and regular, loaded
/// large with a bilinear filter so they stay crisp when scaled; raylib's own font when none is found. Needs an open
/// window.</summary>
public sealed class UiFonts : IDisposable
{
    public const int LOAD_SIZE = 64;

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/droid/DroidSans-Bold.ttf",
    ];

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSans.ttf",
    ];

    /// <summary>The letters loaded: Latin-1 and Latin Extended-A (the Western, Polish and Turkish languages), basic
    /// Cyrillic, and the dashes, quotes, ellipsis and euro sign of their texts.</summary>
    public static readonly int[] CODEPOINTS =
    [
        .. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0xE0), .. Enumerable.Range(0x400, 0x60),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2026, 0x20AC,
    ];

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
    }

    public Font Bold { get; }

    public Font Regular { get; }

    /// <summary>Pixel height the glyphs were rasterised at.</summary>
    public int BaseSize => Bold.BaseSize;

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
        var codepoints = CODEPOINTS;
        foreach (var file in candidates)
        {
            if (!File.Exists(file))
            {
                continue;
            }

            var font = Raylib.LoadFontEx(file, LOAD_SIZE, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }

        return (Raylib.GetFontDefault(), false);
    }
}
