using System.Numerics;

namespace Delvora.Engine.Rendering;

/// <summary>Surface of a renderer: a colour, an optional texture name and its tiling. Renderers may share one
/// material; <see cref="Copy"/> makes a private one.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; set; } = name;

    public Color Color { get; set; } = color;

    /// <summary>Name of a texture the renderer knows (for example "blocks"), or null for a plain colour.</summary>
    public string? Texture { get; set; }

    public Vector2 Tiling { get; set; } = Vector2.One;

    public Material Copy() => new(Name, Color) { Texture = Texture, Tiling = Tiling };
}
