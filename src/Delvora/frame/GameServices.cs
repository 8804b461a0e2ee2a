using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Resources;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;

namespace Delvora.Frame;

/// <summary>The run's platform services that class-wide operations reach (the key-value store behind the storage
/// primitives, resource loading, the platform and the log). Set once by the host that builds the game; one game runs
/// per process at a time.</summary>
public static class GameServices
{
    public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    public static ResourceStore Resources { get; set; } = null!;

    public static IPlatform Platform { get; set; } = null!;

    public static ILog Log { get; set; } = new ConsoleLog();

    public static GameRandom Random { get; set; } = new(1);
}
