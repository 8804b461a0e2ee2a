using System.Diagnostics;

namespace Delvora.Desktop.Window;

/// <summary>The drawn frames of a windowed run: their durations after the first second (start-up and the world
/// rising are not play) and the process's CPU time over the wall time of the run.</summary>
public sealed class FrameStats
{
    public const double WARM_UP_SECONDS = 1.0;

    private readonly List<double> _frameMs = new(4096);
    private readonly double _startWall;
    private readonly TimeSpan _startCpu;
    private double _lastFrame = double.NaN;

    public FrameStats(double nowSeconds, TimeSpan processCpu)
    {
        _startWall = nowSeconds;
        _startCpu = processCpu;
    }

    public int Count => _frameMs.Count;

    /// <summary>A frame was drawn at <paramref name="nowSeconds"/>; its duration is the time since the previous one.</summary>
    public void Frame(double nowSeconds)
    {
        if (!double.IsNaN(_lastFrame) && _lastFrame - _startWall >= WARM_UP_SECONDS)
        {
            _frameMs.Add((nowSeconds - _lastFrame) * 1000.0);
        }

        _lastFrame = nowSeconds;
    }

    public FrameSummary Summarise(double nowSeconds, TimeSpan processCpu)
    {
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var wall = Math.Max(1e-9, nowSeconds - _startWall);
        var cpu = (processCpu - _startCpu).TotalSeconds;
        return new FrameSummary(
            new FrameMs(Round(Percentile(sorted, 0.5)), Round(Percentile(sorted, 0.95)),
                Round(sorted.Length == 0 ? 0 : sorted[^1])),
            Math.Round(100.0 * cpu / wall, 1), sorted.Length, Math.Round(wall, 2));
    }

    /// <summary>Nearest-rank percentile of a sorted list; 0 when empty.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static TimeSpan ProcessCpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private static double Round(double ms) => Math.Round(ms, 2);
}
