using Raylib_cs;

namespace Delvora.Desktop.Ui;

/// <summary>The UI's fonts: DejaVu Sans (bold and regular) from the system, loaded large with a bilinear filter so
/// they stay crisp when scaled; raylib's own font when the files are missing. Needs an open window.</summary>
public sealed class UiFonts : IDisposable
{
    public const int LOAD_SIZE = 64;
    private const string FOLDER = "/usr/share/fonts/truetype/dejavu";

    private readonly bool _ownsBold;
    private readonly bool _ownsRegular;

    public UiFonts()
    {
        (Bold, _ownsBold) = Load(Path.Combine(FOLDER, "DejaVuSans-Bold.ttf"));
        (Regular, _ownsRegular) = Load(Path.Combine(FOLDER, "DejaVuSans.ttf"));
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

    private static (Font Font, bool Owned) Load(string file)
    {
        if (File.Exists(file))
        {
            // Latin-1 covers the digits, grouping marks and accented titles the HUD shows.
            var codepoints = Enumerable.Range(32, 224).ToArray();
            var font = Raylib.LoadFontEx(file, LOAD_SIZE, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }

        return (Raylib.GetFontDefault(), false);
    }
}
