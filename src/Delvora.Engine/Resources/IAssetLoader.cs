namespace Delvora.Engine.Resources;

/// <summary>Turns a file of the resources folder into an asset.</summary>
public interface IAssetLoader
{
    /// <summary>File extensions tried in order, with the dot (".json").</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>Whether loaded assets are kept and shared by later loads of the same path.</summary>
    bool Cache { get; }

    object? Load(string file, ResourceStore store);
}

public interface IAssetLoader<T> : IAssetLoader where T : class;
