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

    /// <summary>Whether a window is watched at all.</summary>
    public bool Watching => _display != IntPtr.Zero;

    /// <summary>Watches this process's window (raylib's; its handle is not the X window's id, so the window is found
    /// by the process id its toolkit stores on it). Call on the thread that owns the window: the X error handler is
    /// swapped while the windows are searched, as any of them may vanish meanwhile.</summary>
    public static WindowVisibility OfOwnWindow(string? displayName = null)
    {
        RaylibThread.Assert();
        return OfProcess((uint)Environment.ProcessId, displayName);
    }

    /// <summary>Watches the window that carries this process id on this display (DISPLAY's by default).</summary>
    internal static WindowVisibility OfProcess(uint pid, string? displayName = null)
    {
        var name = displayName ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name))
        {
            return new WindowVisibility(IntPtr.Zero, 0);
        }

        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                return new WindowVisibility(IntPtr.Zero, 0);
            }

            nuint window;
            var before = XSetErrorHandler(&IgnoreError);
            try
            {
                window = FindByProcess(display, pid);
                XSync(display, 0);
            }
            finally
            {
                XSetErrorHandler(before);
            }

            XCloseDisplay(display);
            return window == 0 ? new WindowVisibility(IntPtr.Zero, 0) : Open((nint)window, name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new WindowVisibility(IntPtr.Zero, 0);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>The first mapped window, top-level or a window manager's frame's child, that carries this process id.</summary>
    private static nuint FindByProcess(IntPtr display, uint pid)
    {
        var atom = XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == 0)
        {
            return 0;
        }

        var level = new List<nuint> { XDefaultRootWindow(display) };
        for (var depth = 0; depth < 3 && level.Count > 0; depth++)
        {
            var next = new List<nuint>();
            foreach (var parent in level)
            {
                if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == null)
                {
                    continue;
                }

                try
                {
                    for (var i = 0; i < count; i++)
                    {
                        if (ProcessOf(display, children[i], atom) == pid)
                        {
                            return children[i];
                        }

                        next.Add(children[i]);
                    }
                }
                finally
                {
                    XFree(children);
                }
            }

            level = next;
        }

        return 0;
    }

    private static uint? ProcessOf(IntPtr display, nuint window, nuint atom)
    {
        const nuint CARDINAL = 6;
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, CARDINAL, out _, out var format, out var items, out _,
                out var data) != 0 || data == null)
        {
            return null;
        }

        try
        {
            // A 32-bit property's items are longs on the client's side.
            return format == 32 && items == 1 ? (uint)*(nuint*)data : null;
        }
        finally
        {
            XFree(data);
        }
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
            // A round trip: the server listens for the window's changes from here on, not once it reads the request.
            XSync(display, 0);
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
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children,
        out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter,
        out byte* data);

    [DllImport(X11)]
    private static extern int XFree(void* data);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [DllImport(X11)]
    private static extern int XSelectInput(IntPtr display, nuint window, nint mask);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, XEvent* ev);
}
