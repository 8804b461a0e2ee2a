using Delvora.Desktop.Hosting;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The window's picture as a PNG, taken inside a frame before it is presented.</summary>
public static class Screenshot
{
    public static bool Save(string file)
    {
        if (ScreenshotFile.Prepare(file, Console.Error) is not { } full)
        {
            return false;
        }

        // Draws still waiting in raylib's batch (the HUD, overlays) are not on screen until it is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"cannot write the screenshot {full}");
                return false;
            }

            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the run's frame summary; false with the reason on stderr when it cannot.</summary>
    public static bool WriteReport(string file, FrameSummary summary)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllText(full, summary.ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the report {file}: {e.Message}");
            return false;
        }
    }
}
