/*
 * Feeds the benchmarks' games canned answers about clock, screen and device, and turns down URLs
 * and keyboards; only SleepTimeout has a setter.
 */
using Delvora.Engine.Platform;

namespace Delvora.Bench;

/// <summary>A platform for benchmarks: a fixed clock and screen, nothing opened.</summary>
public sealed class BenchPlatform(int width = 1248, int height = 2688) : IPlatform
{
    /// <summary>
    /// Set once and never advancing, so PanelBenchmark can subtract 90 minutes from a new
    /// instance's value and match the running game's clock.
    /// </summary>
    public DateTimeOffset UtcNow { get; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public int ScreenWidth => width;

    public int ScreenHeight => height;

    public int SleepTimeout { get; set; } = -1;

    public string ApplicationVersion => "bench";

    public InstallMode InstallMode => InstallMode.Development;

    public string SystemLanguage => "English";

    public DeviceInfo Device { get; } = new("Bench", "Linux", "bench", 4096, 4);

    public bool OpenUrl(string url) => false;

    public string AdvertisingId => "";

    public IOnScreenKeyboard? OpenKeyboard(KeyboardRequest request) => null;

    public string DataPath => Path.GetTempPath();
}
