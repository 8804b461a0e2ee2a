using System.Globalization;
using System.Runtime.InteropServices;

namespace Delvora.Desktop.Rendering;

/// <summary>How many threads a software GL (Mesa's llvmpipe) rasterises the window with. Left to itself it takes one
/// per core, and each thread beyond what the frame needs only adds its own overhead; so, unless the player set
/// <see cref="VARIABLE"/>, the game sets the fewest that keep a frame within <see cref="SHARE"/> of its period: from
/// what the frames cost when last played in a window of that size (<see cref="FrameCost"/>), else from a model of
/// the window's pixels. The GL reads it once, as its first context is made.</summary>
public static partial class RasterThreads
{
    public const string VARIABLE = "LP_NUM_THREADS";

    /// <summary>The frame's drawing that the threads share out, in one thread's milliseconds: a part for the
    /// world's triangles and a part for each megapixel (measured on llvmpipe with 200 to 400 workers).</summary>
    public const double SHARED_MS = 4.0;

    public const double SHARED_MS_PER_MEGAPIXEL = 12.0;

    /// <summary>What stays with the calling thread however many there are (the triangles' setup, the present).</summary>
    public const double SERIAL_MS = 2.0;

    /// <summary>The share of the frame's period a slow frame (the 95th percentile) may take, leaving a margin to a
    /// loaded machine.</summary>
    public const double SHARE = 0.8;

    /// <summary>The fewest threads for a window of this size at this rate: 0 (the calling thread draws alone) where
    /// that is enough; never 1, which only hands the work from the calling thread to another; at most the cores.</summary>
    public static int For(int width, int height, int fps, int cores)
    {
        var megapixels = Math.Max(1, width) * (double)Math.Max(1, height) / 1e6;
        return ForCost(SERIAL_MS + SHARED_MS + megapixels * SHARED_MS_PER_MEGAPIXEL, fps, cores);
    }

    /// <summary>The fewest threads for frames that cost <paramref name="frameMs"/> of CPU time (all threads together,
    /// its <see cref="SERIAL_MS"/> staying with the calling thread), as <see cref="For"/> counts them.</summary>
    public static int ForCost(double frameMs, int fps, int cores)
    {
        var budget = SHARE * 1000.0 / Math.Max(1, fps);
        var shared = Math.Max(0, frameMs - SERIAL_MS);
        if (SERIAL_MS + shared <= budget)
        {
            return 0;
        }

        for (var n = 2; n < cores; n++)
        {
            if (SERIAL_MS + shared / n <= budget)
            {
                return n;
            }
        }

        return Math.Max(0, cores);
    }

    /// <summary>What <see cref="Choose"/> said last; null before it ran.</summary>
    public static string? Chosen { get; private set; }

    /// <summary>The size the window will open at: its stored or default size fitted to the display as the window will
    /// fit it (at the scale it last opened at, or GDK_SCALE's), or the whole display when it opens maximised or full
    /// screen.</summary>
    public static (int Width, int Height) OpeningSize(Window.WindowState? state) => OpeningSize(state, DisplaySize(),
        Window.DisplayScale.Of(new System.Numerics.Vector2(state?.Scale ?? 1f), Environment.GetEnvironmentVariable));

    public static (int Width, int Height) OpeningSize(Window.WindowState? state, (int Width, int Height)? display, float scale = 1f)
    {
        if (display is { } whole)
        {
            if (state is { FullScreen: true } or { Maximized: true })
            {
                return whole;
            }

            var fitted = Window.WindowPlacement.Fit(state, [new Window.ScreenRect(0, 0, whole.Width, whole.Height)], scale);
            return (fitted.Width, fitted.Height);
        }

        return state is { Width: > 0, Height: > 0 }
            ? (state.Width, state.Height)
            : (Window.WindowPlacement.DEFAULT_WIDTH, Window.WindowPlacement.DEFAULT_HEIGHT);
    }

    /// <summary>Sets <see cref="VARIABLE"/> for a window of this size (where the player has not), by the frames'
    /// measured cost where it was measured at about this size, and returns the line that says what was chosen.</summary>
    public static string Choose(int width, int height, int fps, FrameCost? measured = null) =>
        Chosen = Set(width, height, fps, measured is not null && measured.Fits(width, height) ? measured : null);

    private static string Set(int width, int height, int fps, FrameCost? measured)
    {
        if (Environment.GetEnvironmentVariable(VARIABLE) is { Length: > 0 } set)
        {
            return $"software GL threads: {VARIABLE}={set}, as set";
        }

        var threads = measured is null
            ? For(width, height, fps, Environment.ProcessorCount)
            : ForCost(measured.P95Ms, fps, Environment.ProcessorCount);
        var value = threads.ToString(CultureInfo.InvariantCulture);
        Environment.SetEnvironmentVariable(VARIABLE, value);
        // The runtime keeps its own copy of the environment; the GL reads the C library's.
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                _ = setenv(VARIABLE, value, 1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"software GL threads: cannot set {VARIABLE} ({e.Message})";
            }
        }

        var by = measured is null ? "" : string.Create(CultureInfo.InvariantCulture, $", whose frames cost {measured.P95Ms:F1} ms (95th percentile)");
        return $"software GL threads: {VARIABLE}={value} for a {width} x {height} window at {fps} frames a second{by}";
    }

    /// <summary>The X display's size (all its monitors), or null where it cannot be read.</summary>
    private static (int Width, int Height)? DisplaySize()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            try
            {
                var screen = XDefaultScreen(display);
                return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
