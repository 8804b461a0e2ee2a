using System.Runtime.InteropServices;

namespace Delvora.Desktop.Window;

/// <summary>Whether the window can be seen at all: under X, a connection of our own listens to the window's visibility
/// and mapping, so a window that other windows cover entirely, or that sits on another desktop (the window manager
/// unmaps it there), reads as <see cref="Hidden"/>. Elsewhere, or without X, the window always reads as seen.</summary>
public sealed unsafe class WindowVisibility : IDisposable
{
    public const int VISIBILITY_NOTIFY = 15;
    public const int UNMAP_NOTIFY = 18;
    public const int MAP_NOTIFY = 19;
    public const int FULLY_OBSCURED = 2;

    private const long VISIBILITY_CHANGE_MASK = 1L << 16;
    private const long STRUCTURE_NOTIFY_MASK = 1L << 17;

    private IntPtr _display;
    private readonly nuint _window;

    private WindowVisibility(IntPtr display, nuint window)
    {
        _display = display;
        _window = window;
    }

    public bool Hidden { get; private set; }

    /// <summary>Watches raylib's window.</summary>
    public static WindowVisibility OfRaylibWindow()
    {
        RaylibThread.Assert();
        return Open((nint)Raylib_cs.Raylib.GetWindowHandle());
    }

    /// <summary>Watches the X window of this id (raylib's window handle under X) on this display (DISPLAY's by
    /// default); one that never reports hidden where there is no X or no window.</summary>
    public static WindowVisibility Open(nint windowHandle, string? displayName = null)
    {
        displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || windowHandle == 0 || string.IsNullOrEmpty(displayName))
        {
            return new WindowVisibility(IntPtr.Zero, 0);
        }

        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return new WindowVisibility(IntPtr.Zero, 0);
            }

            var window = (nuint)windowHandle;
            XSelectInput(display, window, (nint)(VISIBILITY_CHANGE_MASK | STRUCTURE_NOTIFY_MASK));
            XFlush(display);
            return new WindowVisibility(display, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new WindowVisibility(IntPtr.Zero, 0);
        }
    }

    /// <summary>Reads the events that arrived since the last call.</summary>
    public void Update()
    {
        if (_display == IntPtr.Zero)
        {
            return;
        }

        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            if (ev.window == _window)
            {
                Hidden = After(Hidden, ev.type, ev.state);
            }
        }
    }

    /// <summary>Whether the window is hidden after an X event of this type (and, for a visibility event, this
    /// state); other events leave it as it was.</summary>
    public static bool After(bool hidden, int type, int state) => type switch
    {
        VISIBILITY_NOTIFY => state == FULLY_OBSCURED,
        UNMAP_NOTIFY => true,
        MAP_NOTIFY => false,
        _ => hidden,
    };

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    // XEvent is a union of 24 longs; the visibility, map and unmap events share the window's place, and the state is
    // where a visibility event keeps it.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)]
        public int type;

        [FieldOffset(32)]
        public nuint window;

        [FieldOffset(40)]
        public int state;
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XSelectInput(IntPtr display, nuint window, nint mask);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, XEvent* ev);
}
