using System.ComponentModel;
using System.Diagnostics;

namespace Delvora.Desktop.Hosting;

/// <summary>Hands a folder or a web address to the system's own opener: Explorer on Windows, open on macOS, xdg-open
/// elsewhere. The target is passed as one argument of the program, never through a shell.</summary>
public sealed class SystemOpener(DesktopSystem system)
{
    public SystemOpener()
        : this(DataFolder.System)
    {
    }

    /// <summary>The opener's program, found on the PATH.</summary>
    public string Program { get; init; } = system switch
    {
        DesktopSystem.Windows => "explorer.exe",
        DesktopSystem.MacOs => "open",
        _ => "xdg-open",
    };

    /// <summary>Starts the opener on <paramref name="target"/>. The task ends with null once the opener is done, or
    /// with the reason when it cannot be started (then it has ended already) or, where its exit code means something,
    /// gives up.</summary>
    public Task<string?> Open(string target)
    {
        try
        {
            var psi = new ProcessStartInfo(Program) { UseShellExecute = false };
            psi.ArgumentList.Add(target);
            var p = Process.Start(psi);
            if (p is null)
            {
                return Task.FromResult<string?>("no process started");
            }

            return p.WaitForExitAsync().ContinueWith(_ =>
            {
                using (p)
                {
                    // Explorer answers 1 even when it opened the window.
                    return p.ExitCode != 0 && system != DesktopSystem.Windows ? $"{Program} exited with {p.ExitCode}" : null;
                }
            }, TaskScheduler.Default);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return Task.FromResult<string?>(e.Message);
        }
    }
}
