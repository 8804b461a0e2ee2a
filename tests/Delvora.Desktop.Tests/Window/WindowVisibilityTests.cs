/*
 * Checks how X11 window events become a hidden or seen state, first as the pure After function and
 * then with a real window on a virtual display. The display test makes its own window through
 * libX11, marks it with a made-up process number and lets OfProcess find it by that number. It
 * then unmaps and maps the window and polls the watcher through Await until the state follows. The
 * test is skipped when the display cannot be opened.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Delvora.Desktop.Tests.Support;
using Delvora.Desktop.Window;
using static Delvora.Desktop.Window.WindowVisibility;

namespace Delvora.Desktop.Tests.Window;

[Collection(DisplayCollection.NAME)]
public sealed partial class WindowVisibilityTests(VirtualDisplay display)
{
    private const int UNOBSCURED = 0;
    private const int PARTIALLY_OBSCURED = 1;
    private const int CONFIGURE_NOTIFY = 22;
    private const nuint XA_CARDINAL = 6;

    /// <summary>
    /// Only visibility, map and unmap events count. A configure event keeps the earlier answer even
    /// when its state equals FULLY_OBSCURED, and unmapping hides although its 0 would mean
    /// unobscured in a visibility event.
    /// </summary>
    [Theory]
    [InlineData(false, VISIBILITY_NOTIFY, FULLY_OBSCURED, true)]
    [InlineData(true, VISIBILITY_NOTIFY, PARTIALLY_OBSCURED, false)]
    [InlineData(true, VISIBILITY_NOTIFY, UNOBSCURED, false)]
    [InlineData(false, UNMAP_NOTIFY, 0, true)]
    [InlineData(true, MAP_NOTIFY, 0, false)]
    [InlineData(true, CONFIGURE_NOTIFY, 0, true)]
    [InlineData(false, CONFIGURE_NOTIFY, FULLY_OBSCURED, false)]
    public void AWindowIsHiddenWhileFullyCoveredOrUnmapped(bool before, int type, int state, bool hidden) =>
        Assert.Equal(hidden, After(before, type, state));

    [SkippableFact]
    public void TheProcesssWindowIsFoundAndReadsAsHiddenWhileUnmapped()
    {
        var name = display.Require();
        var x = XOpenDisplay(name);
        Skip.If(x == 0, $"cannot open the display {name}");
        try
        {
            var window = XCreateSimpleWindow(x, XDefaultRootWindow(x), 0, 0, 64, 64, 0, 0, 0);
            // As the window's toolkit marks it, by the process that owns it: a number no other window on the display
            // carries (this process may own other windows).
            var pid = (nuint)(3_000_000_000u + (uint)Random.Shared.Next(1_000_000));
            // The property has to be in place before OfProcess searches for it. Format 32 makes
            // Xlib read an array of C longs, which is why the value is passed as a nuint and not
            // as a uint. Mode 0 replaces any earlier value.
            XChangeProperty(x, window, XInternAtom(x, "_NET_WM_PID", 0), XA_CARDINAL, 32, 0, ref pid, 1);
            XMapWindow(x, window);
            // Xlib buffers requests; XSync sends them and waits until the server has handled them.
            // Without it the search, which is given the display's name and not this connection,
            // could run before the window exists.
            XSync(x, 0);
            using var visibility = OfProcess((uint)pid, name);
            Assert.True(visibility.Watching, "the process's window was not found");
            Assert.False(visibility.Hidden);

            XUnmapWindow(x, window);
            XSync(x, 0);
            // The watcher learns of the change from events that may arrive late, so the state is
            // polled rather than read once.
            Assert.True(Await(visibility, hidden: true), "the unmapped window still reads as seen");

            XMapWindow(x, window);
            XSync(x, 0);
            Assert.True(Await(visibility, hidden: false), "the mapped window still reads as hidden");
            XDestroyWindow(x, window);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    [Fact]
    public void WithoutAWindowNothingIsEverHidden()
    {
        // Window 0 stands for no window: updating must do no harm, and the answer stays at seen.
        using var visibility = Open(0);
        visibility.Update();
        Assert.False(visibility.Watching);
        Assert.False(visibility.Hidden);
    }

    /// <summary>Reads the watcher's events until it says <paramref name="hidden"/>, for at most ten seconds.</summary>
    private static bool Await(WindowVisibility visibility, bool hidden)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Hidden changes only as events are read, so each round must update before it
            // compares.
            visibility.Update();
            if (visibility.Hidden == hidden)
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return false;
    }

    private const string X11 = "libX11.so.6";

    /// <summary>
    /// Returns the connection pointer, or 0 when the display cannot be opened; the other calls need
    /// a valid one.
    /// </summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    /// <summary>
    /// Window ids, atoms and pixel values are C unsigned longs, hence nuint throughout these
    /// imports.
    /// </summary>
    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height,
        uint borderWidth, nuint border, nuint background);

    [LibraryImport(X11)]
    private static partial int XMapWindow(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XUnmapWindow(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nuint window);

    /// <summary>
    /// With 0 for onlyIfExists the atom is created if the server does not know the name yet.
    /// </summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode,
        ref nuint data, int count);

    /// <summary>
    /// A discard of 0 keeps events that are already queued.
    /// </summary>
    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);
}
