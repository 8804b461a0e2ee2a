using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Resources;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;

namespace Delvora.Frame;

/// <summary>The current run's platform services, for class-wide operations that have no scene at hand (the storage
/// primitives, resource loading, helpers). Components reach the clock and the random source through their scene.</summary>
public static class GameServices
{
    public static IKeyValueStore Store => RunContext.Current.Store;

    public static ResourceStore Resources =>
        RunContext.Current.Resources ?? throw new InvalidOperationException("this run has no resources folder");

    public static IPlatform Platform =>
        RunContext.Current.Platform ?? throw new InvalidOperationException("this run has no platform");

    public static ILog Log => RunContext.Current.Log;

    public static GameRandom Random => RunContext.Current.Random;
}
