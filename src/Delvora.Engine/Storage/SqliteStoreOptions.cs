using Delvora.Engine.Logging;

namespace Delvora.Engine.Storage;

public sealed record SqliteStoreOptions
{
    public required string DataFolder { get; init; }

    /// <summary>Wall-clock time for the names of set-aside files.</summary>
    public required Func<DateTimeOffset> UtcNow { get; init; }

    public ILog? Log { get; init; }

    public string FileName { get; init; } = "save.db";

    /// <summary>How long the writer gathers changes before it commits them; with the commit itself this stays well
    /// inside the quarter second a write may take to reach the disk.</summary>
    public TimeSpan WriteDelay { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Pause between attempts while saving fails.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(3);
}
