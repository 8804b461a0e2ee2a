using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.SceneSetup;

namespace Delvora.Tests.Support;

/// <summary>The whole game without a window: memory store, test platform, fixed seed, frames stepped by the test.</summary>
public sealed class GameHost
{
    public GameHost(int seed = 1, MemoryKeyValueStore? store = null, Action<GameOptions>? configure = null,
        PlatformServices? services = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Log = new MemoryLog();
        Platform = new TestPlatform();
        var options = new GameOptions
        {
            Platform = Platform,
            Store = Store,
            ResourcesRoot = ResourcesRoot,
            Log = Log,
            Seed = seed,
            Services = services ?? new PlatformServices(),
        };
        configure?.Invoke(options);
        App = new GameApp(options);
        App.Scene.OnException = (e, where) => throw new InvalidOperationException($"{where} threw", e);
    }

    public static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    public GameApp App { get; }

    public MemoryKeyValueStore Store { get; }

    public MemoryLog Log { get; }

    public TestPlatform Platform { get; }

    public Engine.Scene.Scene Scene => App.Scene;

    /// <summary>Runs <paramref name="seconds"/> of real time at <paramref name="fps"/> frames a second.</summary>
    public void Step(float seconds, int fps = 60)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds * fps));
        for (var i = 0; i < frames; i++)
        {
            App.Step(1f / fps);
        }
    }

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Frame(float dt = 1f / 60f) => App.Step(dt);
}
