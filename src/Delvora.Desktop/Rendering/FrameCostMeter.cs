using System.Runtime.InteropServices;

namespace Delvora.Desktop.Rendering;

/// <summary>Measures the process's CPU time per drawn frame over a stretch of frames drawn at the full rate; a frame
/// after a pause in that stretch (a rest, the focus lost) starts a new sample rather than counting the gap.</summary>
public sealed partial class FrameCostMeter
{
    /// <summary>Frames needed before the measure says anything: a few seconds at 60 frames a second.</summary>
    public const int MIN_FRAMES = 300;

    private readonly List<double> _ms = new(4096);
    private TimeSpan? _last;

    public int Count => _ms.Count;

    /// <summary>A full-rate frame was drawn; <paramref name="processCpu"/> is the process's CPU time now.</summary>
    public void Frame(TimeSpan processCpu)
    {
        if (_last is { } last && processCpu >= last)
        {
            _ms.Add((processCpu - last).TotalMilliseconds);
        }

        _last = processCpu;
    }

    /// <summary>The next frame follows a stretch that was not drawn at the full rate.</summary>
    public void Break() => _last = null;

    /// <summary>The 95th percentile, or null before <see cref="MIN_FRAMES"/> frames.</summary>
    public double? P95()
    {
        if (_ms.Count < MIN_FRAMES)
        {
            return null;
        }

        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        return Window.FrameStats.Percentile(sorted, 0.95);
    }

    /// <summary>The process's CPU time, read without allocating where the system allows.</summary>
    public static TimeSpan ProcessCpu()
    {
        const int CLOCK_PROCESS_CPUTIME_ID = 2;
        if (OperatingSystem.IsLinux() && clock_gettime(CLOCK_PROCESS_CPUTIME_ID, out var t) == 0)
        {
            return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
        }

        return Window.FrameStats.ProcessCpu();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
