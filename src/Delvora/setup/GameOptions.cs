using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Storage;

namespace Delvora.Setup;

/// <summary>What a host (the desktop window, the headless runner, a test) gives the game it builds.</summary>
public sealed class GameOptions
{
    public required IPlatform Platform { get; init; }

    public required IKeyValueStore Store { get; init; }

    /// <summary>Folder of the packaged resources.</summary>
    public required string ResourcesRoot { get; init; }

    /// <summary>Names the run in messages.</summary>
    public string Name { get; init; } = "game";

    public ILog Log { get; init; } = new ConsoleLog();

    public int Seed { get; init; } = 1;

    public PlatformServices Services { get; init; } = new();

    /// <summary>False for a scene without the services root and the main scene, which the host fills itself.</summary>
    public bool BuildMainScene { get; init; } = true;
}
