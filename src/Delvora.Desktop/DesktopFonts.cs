/*
 * Picks the text font once, in the constructor: the first candidate file that exists and loads
 * wins, otherwise raylib's built-in font is used. Loading creates a texture, so the window must be
 * open before construction and still open at Dispose.
 */
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>A TrueType font found on the system (DejaVu on Debian), raylib's own font when there is none.</summary>
public sealed class DesktopFonts : IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/droid/DroidSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    /// <summary>
    /// True only for a font loaded here; the default font belongs to raylib and must not be
    /// unloaded by Dispose.
    /// </summary>
    private readonly bool _owned;

    public DesktopFonts(int baseSize = 48)
    {
        // Covers code points 32 to 255, which is printable ASCII and Latin-1; other characters
        // have no glyph in the loaded font.
        var codepoints = new int[224];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        foreach (var path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var font = Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
            // raylib can hand back its default font when a file fails to load, so a matching
            // texture id counts as a failure and the next candidate is tried.
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Main = font;
                _owned = true;
                return;
            }
        }

        Main = Raylib.GetFontDefault();
    }

    public Font Main { get; }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Main);
        }
    }
}
