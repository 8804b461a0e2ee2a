using System.Numerics;

namespace Delvora.Engine.Rendering;

/// <summary>A picture cut from a texture: the whole texture or a rectangle of it, with a pivot in [0, 1] of its size.</summary>
public sealed class Sprite(Texture texture, int x, int y, int width, int height, Vector2 pivot)
{
    public Sprite(Texture texture, Vector2 pivot)
        : this(texture, 0, 0, texture.Width, texture.Height, pivot)
    {
    }

    public Texture Texture { get; } = texture;

    public int X { get; } = x;

    public int Y { get; } = y;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public Vector2 Pivot { get; } = pivot;
}
