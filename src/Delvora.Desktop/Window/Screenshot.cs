using Delvora.Desktop.Hosting;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The window's picture as a PNG, taken inside a frame before it is presented.</summary>
public static class Screenshot
{
    /// <summary>False, with the reason on <paramref name="error"/> (stderr by default), when it cannot be written.</summary>
    public static unsafe bool Save(string file, TextWriter? error = null)
    {
        error ??= Console.Error;
        if (ScreenshotFile.Prepare(file, error) is not { } full)
        {
            return false;
        }

        // Draws still waiting in raylib's batch (the HUD, overlays) are not on screen until it is flushed.
        Rlgl.DrawRenderBatchActive();
        // The whole framebuffer: raylib's own capture multiplies the window by the display scale, which the window
        // (opened at real pixels, see DisplayScale) already is, and so read a picture twice too large.
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(w, h),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                error.WriteLine($"cannot write the screenshot {full}");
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
