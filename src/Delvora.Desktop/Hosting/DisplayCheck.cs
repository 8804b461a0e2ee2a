using System.Runtime.InteropServices;

namespace Delvora.Desktop.Hosting;

/// <summary>Whether a window can be opened at all. The window library dies of a segmentation fault when it cannot
/// reach a display, so on Linux the X display is tried first, the same way it will be opened.</summary>
public static partial class DisplayCheck
{
    public const string HOW_TO = "play in a desktop session, run without a window with --headless --seconds N, " +
        "or under a virtual display: xvfb-run -a dotnet run --project src/Delvora.Desktop";

    /// <summary>Null when a display is there, else one line saying what was not found and what to do.</summary>
    public static string? Problem(Func<string, string?> getEnv)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = getEnv("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return $"no display was found (DISPLAY is not set): {HOW_TO}";
        }

        return CanOpen(display) ? null : $"no display was found (cannot open the display {display}): {HOW_TO}";
    }

    private static bool CanOpen(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: leave it to the window library to say why.
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
