namespace Delvora.Engine.Resources;

/// <summary>A text file of the resources (.txt or .json).</summary>
public sealed record TextAsset(string Name, string Text);
