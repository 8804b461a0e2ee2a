/*
 * Reads a whole text file into a TextAsset; .json comes first, so it wins over a .txt of the same
 * name.
 */
namespace Delvora.Engine.Resources;

internal sealed class TextAssetLoader : IAssetLoader<TextAsset>
{
    public IReadOnlyList<string> Extensions { get; } = [".json", ".txt"];

    public bool Cache => true;

    public object? Load(string file, ResourceStore store) =>
        new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
}
