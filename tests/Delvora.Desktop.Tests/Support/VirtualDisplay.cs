using System.Diagnostics;

namespace Delvora.Desktop.Tests.Support;

/// <summary>An X display for the window tests: the one in DISPLAY, else an Xvfb started on a free display number,
/// else none (with the reason). <see cref="Private"/> always starts one of its own, of the screen asked for.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay()
        : this(Environment.GetEnvironmentVariable("DISPLAY"), "1280x1440x24", [])
    {
    }

    private VirtualDisplay(string? existing, string screen, string[] options)
    {
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }

        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }.Concat(options))
            {
                psi.ArgumentList.Add(a);
            }

            var p = Process.Start(psi)!;
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 10_000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }

            if (!p.HasExited)
            {
                p.Kill();
            }

            p.Dispose();
        }

        SkipReason = "Xvfb could not be started on any display number";
    }

    /// <summary>An Xvfb of its own with <paramref name="screen"/> (e.g. "2560x2880x24") and further server options
    /// (e.g. "-dpi", "192"); it does not reset when its last client leaves, so root properties set on it stay.</summary>
    public static VirtualDisplay Private(string screen, params string[] options) =>
        new(null, screen, [.. options, "-noreset"]);

    /// <summary>The DISPLAY value to use, or null when there is none.</summary>
    public string? Display { get; }

    public string? SkipReason { get; }

    /// <summary>The display to use; skips the calling test (a <c>[SkippableFact]</c>) with the reason when there is none.</summary>
    public string Require()
    {
        Skip.If(Display is null, SkipReason);
        return Display!;
    }

    public void Dispose()
    {
        if (_xvfb is not null && !_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb?.Dispose();
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);
}
