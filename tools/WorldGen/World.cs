namespace Delvora.Tools.WorldGen;

/// <summary>One world's look: its relief (sample coordinates 0..70 to height in blocks minus one), its twelve
/// height colours from low to high, and its ground colour.</summary>
public sealed record World(string Name, Func<float, float, float> Relief, string[] Palette, string Ground);
