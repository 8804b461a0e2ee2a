namespace Delvora.Desktop.Hosting;

/// <summary>The folder of a --screenshot picture, made before the game starts so that a path that cannot be made
/// fails at once with one line.</summary>
public static class ScreenshotFile
{
    /// <summary>The full path, or null after writing the reason to <paramref name="error"/>.</summary>
    public static string? Prepare(string file, TextWriter error)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Tried now, so that a folder that takes no files (a read-only disk) fails before the game runs.
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cannot write the screenshot {file}: {e.Message}");
            return null;
        }
    }
}
