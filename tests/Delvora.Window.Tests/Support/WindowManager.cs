using Delvora.Desktop.Tests.Support;

namespace Delvora.Window.Tests.Support;

/// <summary>An openbox window manager on the test display for the lifetime of the object, or none when it is not
/// installed (apt-get install openbox).</summary>
public sealed class WindowManager : IDisposable
{
    private readonly ChildProcess? _process;

    private WindowManager(ChildProcess? process) => _process = process;

    public static bool Installed => File.Exists("/usr/bin/openbox");

    public static WindowManager Start(XSession x, bool wanted)
    {
        if (!wanted)
        {
            return new WindowManager(null);
        }

        var p = x.Start("/usr/bin/openbox");
        // Time to claim the screen before the game's window maps.
        Thread.Sleep(1000);
        return new WindowManager(p);
    }

    public void Dispose() => _process?.Dispose();
}
