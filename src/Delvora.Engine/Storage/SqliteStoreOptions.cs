using Delvora.Engine.Logging;

namespace Delvora.Engine.Storage;

public sealed record SqliteStoreOptions
{
    public required string DataFolder { get; init; }

    /// <summary>Wall-clock time for the names of set-aside files.</summary>
    public required Func<DateTimeOffset> UtcNow { get; init; }

    public ILog? Log { get; init; }

    public string FileName { get; init; } = "save.db";

    /// <summary>Names a stored key in words the player knows, for the note of what could not be saved; the key
    /// itself when null.</summary>
    public Func<string, string>? DescribeKey { get; init; }

    /// <summary>How long the writer gathers changes after the first of them before it commits them all at once: the
    /// most play a kill can cost. A game changes its counters many times a second and its world every few seconds; a
    /// commit every ten seconds keeps a session of play to a couple of megabytes written in a quarter hour.</summary>
    public TimeSpan WriteDelay { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Pause between attempts while saving fails.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(3);
}
