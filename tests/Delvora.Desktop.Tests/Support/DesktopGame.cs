using Delvora.Desktop.Hosting;
using Delvora.Desktop.Services;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Services;
using Delvora.Setup;

namespace Delvora.Desktop.Tests.Support;

/// <summary>The game in this process with the desktop's own services (no window), a memory store and a data folder
/// of its own, stepped by the test. One at a time: the game's registry is process-wide.</summary>
public sealed class DesktopGame : IDisposable
{
    public DesktopGame(string? analyticsUrl = null, string? dataDir = null, Func<DateTimeOffset>? clock = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "delvora-desk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        Platform = new RaylibPlatform(DataDir, windowed: false, dev: false, clock);
        Services = DesktopServices.Create(Platform, Log, headless: true, resources, analyticsUrl).Services;
        App = new GameApp(new GameOptions
        {
            Platform = Platform,
            Store = new MemoryKeyValueStore(),
            ResourcesRoot = resources,
            Log = Log,
            Services = Services,
        });
    }

    public string DataDir { get; }

    public MemoryLog Log { get; } = new();

    public RaylibPlatform Platform { get; }

    public PlatformServices Services { get; }

    public GameApp App { get; }

    public OMManager Root => OMManager.instance;

    public void Step(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            App.Step(1f / 60f);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
