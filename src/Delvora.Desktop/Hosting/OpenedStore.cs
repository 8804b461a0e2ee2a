using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>The save store of one run and what the player should be told about it. Disposing writes what is pending
/// and releases the data folder.</summary>
public sealed class OpenedStore(IKeyValueStore store, Func<IReadOnlyList<string>> notices) : IDisposable
{
    public IKeyValueStore Store { get; } = store;

    /// <summary>Lines for the player ("progress cannot be saved" and the like); builds a new list on each read.</summary>
    public IReadOnlyList<string> Notices => notices();

    public void Dispose()
    {
        Store.Flush();
        (Store as IDisposable)?.Dispose();
    }
}
