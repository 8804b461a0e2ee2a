namespace Delvora.Engine.Storage;

/// <summary>What the player should know about the save: a lasting problem, and one-line notices of what happened
/// at start (a damaged save set aside, a backup restored). Safe to read from the main thread at any time.</summary>
public interface IStoreHealth
{
    /// <summary>"progress cannot be saved: reason" while writes do not reach the disk; null when saving works.</summary>
    string? Problem { get; }

    IReadOnlyList<string> Notices { get; }
}
