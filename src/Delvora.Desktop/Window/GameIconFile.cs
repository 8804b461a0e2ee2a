namespace Delvora.Desktop.Window;

/// <summary>The game's icon written to a file: a PNG for the desktop entry, or an .icns holding every size the macOS
/// bundle needs.</summary>
public static class GameIconFile
{
    /// <summary>False, with the reason on <paramref name="error"/>, when the file cannot be written.</summary>
    public static bool Write(string resourcesRoot, string file, TextWriter error)
    {
        var full = Path.GetFullPath(file);
        try
        {
            var bytes = full.EndsWith(".icns", StringComparison.OrdinalIgnoreCase)
                ? IcnsWriter.Build(size => Png(resourcesRoot, size))
                : Png(resourcesRoot, GameIcon.SIZE);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot write the icon {full}: {e.Message}");
            return false;
        }
    }

    private static byte[] Png(string resourcesRoot, int size) =>
        PngWriter.Encode(GameIcon.Paint(resourcesRoot, size), size, size);
}
