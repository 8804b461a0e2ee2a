using System.Diagnostics;

namespace Delvora.Desktop.Tests.Support;

/// <summary>Runs the built desktop executable (copied next to the tests) and collects what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Delvora.Desktop.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 120_000,
        string? executable = null, IEnumerable<string>? unset = null)
    {
        using var child = Start(args, env, executable, unset);
        var p = child.Process;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            throw new TimeoutException($"Delvora.Desktop {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }

        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the executable (or another copy of it) with its output redirected; the caller reads and waits,
    /// and disposing the result ends the game if it still runs.</summary>
    public static ChildProcess Start(IEnumerable<string> args, IDictionary<string, string>? env = null, string? executable = null,
        IEnumerable<string>? unset = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(executable ?? Executable);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }

        foreach (var k in unset ?? [])
        {
            psi.Environment.Remove(k);
        }

        return new ChildProcess(Process.Start(psi)!);
    }
}
