using System.Diagnostics;
using System.Globalization;
using Delvora.Desktop.Tests.Support;

namespace Delvora.Window.Tests.Support;

/// <summary>Drives and reads windows on an X display from outside, as a player's desktop would: xdotool to move,
/// resize, press keys and minimise; xwininfo to read a window's geometry from the X server.</summary>
public sealed class XSession(string display)
{
    public static string? Missing =>
        new[] { "xdotool", "xwininfo" }.FirstOrDefault(t => !File.Exists("/usr/bin/" + t) && !File.Exists("/usr/local/bin/" + t));

    public string Display { get; } = display;

    /// <summary>The game's window once it is mapped. A loaded machine can take long to start the game, so the wait
    /// is bounded by <paramref name="timeoutMs"/> alone (the tests' games run for longer), and giving up names the
    /// windows that were there.</summary>
    public string WaitForWindow(string title = "Delvora", int timeoutMs = 120_000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            var (code, output) = Run("xdotool", "search", "--onlyvisible", "--name", $"^{title}$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null)
            {
                return id.Trim();
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException($"no window named {title} appeared within {sw.Elapsed.TotalSeconds:0} s; " +
            $"visible windows: {VisibleWindowNames()}");
    }

    /// <summary>The names of the mapped windows on the display, for a test's failure message.</summary>
    public string VisibleWindowNames()
    {
        var (_, ids) = Run("xdotool", "search", "--onlyvisible", "--name", ".");
        var names = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(id => Run("xdotool", "getwindowname", id.Trim()).Output.Trim())
            .Where(n => n.Length > 0)
            .ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names.Select(n => $"\"{n}\""));
    }

    /// <summary>Client-area position and size as the X server has them.</summary>
    public (int X, int Y, int W, int H) Geometry(string window)
    {
        var (_, output) = Run("xwininfo", "-id", window);
        int Field(string name) => int.Parse(output.Split('\n').First(l => l.Trim().StartsWith(name, StringComparison.Ordinal))
            .Split(':')[1].Trim(), CultureInfo.InvariantCulture);
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    /// <summary>Waits until the window's geometry satisfies <paramref name="ok"/>; returns the last one read.</summary>
    public (int X, int Y, int W, int H) WaitForGeometry(string window, Func<(int X, int Y, int W, int H), bool> ok,
        int timeoutMs = 15_000)
    {
        var sw = Stopwatch.StartNew();
        var g = Geometry(window);
        while (!ok(g) && sw.ElapsedMilliseconds < timeoutMs)
        {
            Thread.Sleep(100);
            g = Geometry(window);
        }

        return g;
    }

    public void Xdotool(params string[] args) => Run("xdotool", args);

    /// <summary>Whether the window manager has the window in its full-screen state (_NET_WM_STATE_FULLSCREEN).</summary>
    public bool ManagerFullScreen(string window) =>
        Run("xprop", "-id", window, "_NET_WM_STATE").Output.Contains("_NET_WM_STATE_FULLSCREEN", StringComparison.Ordinal);

    /// <summary>Gives the window the focus and sends it keys (xdotool's names, e.g. "F11", "alt+Return").</summary>
    public void Key(string window, string keys)
    {
        Run("xdotool", "windowactivate", "--sync", window);
        Run("xdotool", "windowfocus", "--sync", window);
        Run("xdotool", "key", "--clearmodifiers", keys);
    }

    /// <summary>Starts a program on the display; disposing the result ends it if it still runs.</summary>
    public ChildProcess Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = Display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new ChildProcess(p);
    }

    private (int Code, string Output) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return (p.ExitCode, output);
    }
}
