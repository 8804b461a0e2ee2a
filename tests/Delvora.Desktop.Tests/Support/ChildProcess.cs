using System.Diagnostics;

namespace Delvora.Desktop.Tests.Support;

/// <summary>A process a test started, ended with its whole tree when the test lets go of it, however the test ended
/// (a failed assertion, a timeout, a signal the child ignored).</summary>
public sealed class ChildProcess(Process process) : IDisposable
{
    /// <summary>How long the killed tree may take to go.</summary>
    private static readonly TimeSpan KillWait = TimeSpan.FromSeconds(10);

    public Process Process { get; } = process;

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit(KillWait);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
        finally
        {
            Process.Dispose();
        }
    }
}
