using Delvora.Engine.Audio;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Services;
using Delvora.Setup;
using Delvora.Tests.Services;

namespace Delvora.Tests.Support;

/// <summary>What a test asks of its <see cref="GameHost"/>.</summary>
internal sealed class GameHostOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The store to play on (a second host on the same store is a restart).</summary>
    public MemoryKeyValueStore? Store { get; init; }

    /// <summary>The resources folder; the packaged one by default.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>False for an empty scene that the test fills with just the pieces it checks.</summary>
    public bool MainScene { get; init; } = true;

    /// <summary>Plays ads through a <see cref="ScriptedAdMediation"/> and the other services' recorders.</summary>
    public bool ScriptedServices { get; init; }

    public InstallMode InstallMode { get; init; } = InstallMode.Development;

    /// <summary>Changes the test platform before the game is built.</summary>
    public Action<TestPlatform>? ConfigurePlatform { get; init; }

    /// <summary>Provides further platform services before the game is built.</summary>
    public Action<PlatformServices>? Provide { get; init; }

    /// <summary>Frames a second of <see cref="GameHost.Step"/>.</summary>
    public int Fps { get; init; } = 60;
}

/// <summary>The whole game without a window, as the desktop builds it: its own run context, a memory store, the test
/// platform, a fixed seed and frames stepped by the test. Hosts are independent: several can run side by side.</summary>
internal sealed class GameHost
{
    public GameHost(GameHostOptions options)
    {
        Options = options;
        Store = Options.Store ?? new MemoryKeyValueStore();
        Platform.InstallMode = Options.InstallMode;
        var services = new PlatformServices();
        if (Options.ScriptedServices)
        {
            services.Provide<IAdMediation>(Ads).Provide<IAnalyticsSdk>(Analytics).Provide<IAttributionSdk>(Attribution)
                .Provide<IAudioBackend>(Audio).Provide<IHaptics>(Haptics).Provide<ILocalNotifications>(Notifications);
        }

        Options.ConfigurePlatform?.Invoke(Platform);
        Options.Provide?.Invoke(services);

        App = new GameApp(new GameOptions
        {
            Platform = Platform,
            Store = Store,
            ResourcesRoot = Options.ResourcesRoot ?? ResourcesRoot,
            Log = Log,
            Seed = Options.Seed,
            Services = services,
            BuildMainScene = Options.MainScene,
        });
        App.Scene.OnException = (e, where) => throw new InvalidOperationException($"{where} threw", e);
    }

    public GameHost(int seed = 1, MemoryKeyValueStore? store = null)
        : this(new GameHostOptions { Seed = seed, Store = store })
    {
    }

    public static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    public GameHostOptions Options { get; }

    public GameApp App { get; }

    public RunContext Context => App.Context;

    public MemoryKeyValueStore Store { get; }

    public MemoryLog Log { get; } = new();

    public TestPlatform Platform { get; } = new();

    public ScriptedAdMediation Ads { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingAttribution Attribution { get; } = new();

    public RecordingAudioBackend Audio { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public RecordingNotifications Notifications { get; } = new();

    public Engine.Scene.Scene Scene => App.Scene;

    public Engine.Time.GameClock Clock => App.Clock;

    /// <summary>Runs <paramref name="seconds"/> of real time at the host's frame rate (or <paramref name="fps"/>).</summary>
    public void Step(float seconds, int? fps = null)
    {
        var rate = fps ?? Options.Fps;
        var frames = Math.Max(1, (int)MathF.Round(seconds * rate));
        for (var i = 0; i < frames; i++)
        {
            App.Step(1f / rate);
        }
    }

    /// <summary>Steps until <paramref name="until"/> holds or <paramref name="maxSeconds"/> have run; returns whether it held.</summary>
    public bool StepUntil(Func<bool> until, float maxSeconds, int? fps = null)
    {
        var rate = fps ?? Options.Fps;
        var frames = (int)(maxSeconds * rate);
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            App.Step(1f / rate);
        }

        return until();
    }

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Frame(float dt = 1f / 60f) => App.Step(dt);
}
