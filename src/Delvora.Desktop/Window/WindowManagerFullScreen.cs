using System.Runtime.InteropServices;

namespace Delvora.Desktop.Window;

/// <summary>Full screen as the X window manager's own state: the _NET_WM_STATE request for _NET_WM_STATE_FULLSCREEN
/// sent to the root window for the game's window (found by its _NET_WM_PID), so that the manager lays it over the
/// monitor above its panels and gives back the size, place and maximised state it had. Unavailable (every call
/// false) without X or without a window manager that announces the state in _NET_SUPPORTED.</summary>
public sealed unsafe partial class WindowManagerFullScreen : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int CLIENT_MESSAGE = 33;
    private const nint SUBSTRUCTURE_NOTIFY = 1 << 19;
    private const nint SUBSTRUCTURE_REDIRECT = 1 << 20;
    private const nint XA_ATOM = 4;
    private const nint XA_CARDINAL = 6;
    private const int EVENT_BYTES = 192;
    private const int NET_WM_STATE_REMOVE = 0;
    private const int NET_WM_STATE_ADD = 1;
    private const int SOURCE_APPLICATION = 1;

    private nint _display;
    private nint _window;

    /// <summary>Asks the window manager to put the game's window in full screen (or to take it out); false when
    /// there is no such window manager, and the caller does it itself.</summary>
    public bool Set(bool on)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        try
        {
            if (!Connect())
            {
                return false;
            }

            var state = XInternAtom(_display, "_NET_WM_STATE", false);
            var fullScreen = XInternAtom(_display, "_NET_WM_STATE_FULLSCREEN", false);
            if (!Announced(fullScreen))
            {
                return false;
            }

            var ev = stackalloc byte[EVENT_BYTES];
            new Span<byte>(ev, EVENT_BYTES).Clear();
            // XClientMessageEvent on LP64: type, serial, send_event, display, window, message_type, format, data.l[5].
            *(int*)ev = CLIENT_MESSAGE;
            *(int*)(ev + 16) = 1;
            *(nint*)(ev + 24) = _display;
            *(nint*)(ev + 32) = _window;
            *(nint*)(ev + 40) = state;
            *(int*)(ev + 48) = 32;
            var data = (nint*)(ev + 56);
            data[0] = on ? NET_WM_STATE_ADD : NET_WM_STATE_REMOVE;
            data[1] = fullScreen;
            data[3] = SOURCE_APPLICATION;
            if (XSendEvent(_display, XDefaultRootWindow(_display), 0, SUBSTRUCTURE_REDIRECT | SUBSTRUCTURE_NOTIFY, ev) == 0)
            {
                return false;
            }

            XFlush(_display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
            _display = 0;
        }
    }

    private bool Connect()
    {
        if (_display == 0)
        {
            _display = XOpenDisplay(0);
        }

        if (_display != 0 && _window == 0)
        {
            _window = OwnWindow(XDefaultRootWindow(_display), XInternAtom(_display, "_NET_WM_PID", false));
        }

        return _display != 0 && _window != 0;
    }

    /// <summary>Whether a window manager runs and lists <paramref name="fullScreen"/> among the states it supports.</summary>
    private bool Announced(nint fullScreen)
    {
        var root = XDefaultRootWindow(_display);
        if (Property(root, XInternAtom(_display, "_NET_SUPPORTING_WM_CHECK", false), 0).Length == 0)
        {
            return false;
        }

        return Array.IndexOf(Property(root, XInternAtom(_display, "_NET_SUPPORTED", false), XA_ATOM), fullScreen) >= 0;
    }

    /// <summary>The window under <paramref name="parent"/> (depth first) whose _NET_WM_PID is this process.</summary>
    private nint OwnWindow(nint parent, nint pidAtom)
    {
        var pid = Property(parent, pidAtom, XA_CARDINAL);
        if (pid.Length == 1 && pid[0] == Environment.ProcessId)
        {
            return parent;
        }

        if (XQueryTree(_display, parent, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = OwnWindow(((nint*)children)[i], pidAtom);
                if (found != 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            if (children != 0)
            {
                XFree(children);
            }
        }
    }

    /// <summary>A 32-bit property as the longs Xlib gives; empty when it is missing or of another type (any type when
    /// <paramref name="type"/> is 0).</summary>
    private nint[] Property(nint window, nint property, nint type)
    {
        if (XGetWindowProperty(_display, window, property, 0, 1024, 0, type, out var actual, out var format,
                out var items, out _, out var data) != 0 || data == 0)
        {
            return [];
        }

        try
        {
            return format == 32 && (type == 0 || actual == type) ? new ReadOnlySpan<nint>((void*)data, (int)items).ToArray() : [];
        }
        finally
        {
            XFree(data);
        }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length,
        int delete, nint reqType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter,
        out nint data);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children,
        out uint count);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, byte* ev);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);
}
