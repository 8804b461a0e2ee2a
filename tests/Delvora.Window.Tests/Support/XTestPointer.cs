using System.Runtime.InteropServices;

namespace Delvora.Window.Tests.Support;

/// <summary>Drives the pointer of an X display through the XTest extension, as xdotool does: a click is a press and a
/// release sent back to back, so both reach the server between two frames of the game.</summary>
public sealed class XTestPointer : IDisposable
{
    private IntPtr _display;

    public XTestPointer(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open the X display {display}");
        }
    }

    /// <summary>The top-level window titled <paramref name="title"/> with its position on the screen and size, or
    /// null while there is none.</summary>
    public (IntPtr Window, int X, int Y, int Width, int Height)? FindWindow(string title)
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(_display, w, out var name) == 0 || name == IntPtr.Zero)
                {
                    continue;
                }

                var found = Marshal.PtrToStringUTF8(name) == title;
                XFree(name);
                if (found && XGetWindowAttributes(_display, w, out var a) != 0 && a.map_state == 2)
                {
                    XTranslateCoordinates(_display, w, root, 0, 0, out var x, out var y, out _);
                    return (w, x, y, a.width, a.height);
                }
            }
        }
        finally
        {
            XFree(children);
        }

        return null;
    }

    /// <summary>The window titled <paramref name="title"/> once it is mapped. The wait lasts as long as the game
    /// behind <paramref name="run"/> does (a loaded machine can take long to start it), capped at
    /// <paramref name="timeoutMs"/>; giving up says whether the game had ended and which windows were there.</summary>
    public (IntPtr Window, int X, int Y, int Width, int Height) WaitForWindow(Task run, string title = "Delvora",
        int timeoutMs = 120_000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs && !run.IsCompleted)
        {
            if (FindWindow(title) is { } w)
            {
                return w;
            }

            Thread.Sleep(100);
        }

        var why = run.IsCompleted ? "the game ended first" : $"gave up after {sw.Elapsed.TotalSeconds:0} s";
        throw new TimeoutException($"no window named {title} appeared ({why}); mapped windows: {MappedWindowNames()}");
    }

    private string MappedWindowNames()
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0)
        {
            return "unknown";
        }

        var names = new List<string>();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowAttributes(_display, w, out var a) == 0 || a.map_state != 2)
                {
                    continue;
                }

                if (XFetchName(_display, w, out var name) != 0 && name != IntPtr.Zero)
                {
                    names.Add($"\"{Marshal.PtrToStringUTF8(name)}\"");
                    XFree(name);
                }
            }
        }
        finally
        {
            XFree(children);
        }

        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    public void MoveTo(int screenX, int screenY)
    {
        XTestFakeMotionEvent(_display, -1, screenX, screenY, 0);
        XFlush(_display);
    }

    /// <summary>A left-button press and release with no time between them.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(_display, 1, true, 0);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
    }

    /// <summary>The left button pressed or released alone.</summary>
    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual, root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public IntPtr colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent,
        out IntPtr children, out int count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out XWindowAttributes attributes);

    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y,
        out int toX, out int toY, out IntPtr child);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press,
        nuint delay);
}
