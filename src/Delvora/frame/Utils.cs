using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Frame;

/// <summary>Small scene helpers.</summary>
public static class Utils
{
    /// <summary>Creates an empty object named <paramref name="name"/> as a child of <paramref name="parent"/>,
    /// keeping its world placement (at the world origin), and returns it.</summary>
    public static GameObject CreateChild(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.GameObject.Scene is { } scene)
        {
            return scene.CreateObject(name, parent, worldPositionStays: true);
        }

        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: true);
        return go;
    }

    /// <summary>A new sprite over a pixel copy of the whole texture of <paramref name="sprite"/>, pivot at the centre.</summary>
    public static Sprite Duplicate(Sprite sprite) => new(Duplicate(sprite.Texture), new Vector2(0.5f, 0.5f));

    /// <summary>A new texture of the same size with the same pixels.</summary>
    public static Texture Duplicate(Texture texture) =>
        new(texture.Width, texture.Height, (byte[])texture.Pixels.Clone()) { Name = texture.Name };
}
