using System.Diagnostics;
using Delvora.Engine.Threading;

namespace Delvora.Desktop.Window;

/// <summary>The thread that opened the window: it alone calls raylib (the window, its input, audio and the GL). Checked
/// in Debug builds once a window is open; without one (headless, tests) there is nothing to guard.</summary>
public static class RaylibThread
{
    private static readonly ThreadOwner Owner = new("raylib (the window, its input, audio and the GL)");
    private static volatile bool _windowOpen;

    /// <summary>The calling thread opened the window and keeps raylib for the rest of the run.</summary>
    [Conditional("DEBUG")]
    public static void Keep()
    {
        Owner.Keep();
        _windowOpen = true;
    }

    /// <summary>Throws when a window is open and the calling thread is not the one that opened it.</summary>
    [Conditional("DEBUG")]
    public static void Assert()
    {
        if (_windowOpen)
        {
            Owner.Assert();
        }
    }
}
