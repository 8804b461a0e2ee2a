using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Delvora.Bench;

/// <summary>The calling thread's own CPU time, which other processes on a loaded machine do not stretch; wall time
/// where the system has no such clock.</summary>
public static partial class ThreadCpu
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0)
        {
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }

        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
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
