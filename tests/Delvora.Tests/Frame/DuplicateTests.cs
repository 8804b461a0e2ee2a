/*
 * Checks that Utils.Duplicate gives a sprite its own pixels, by copying a sprite that shows only
 * part of a texture and then changing that texture.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class DuplicateTests
{
    [Fact]
    public void A_duplicated_sprite_owns_a_copy_of_the_whole_texture_with_its_pivot_at_the_centre()
    {
        var texture = new Texture(3, 2) { Name = "icons" };
        texture.SetPixel(2, 1, new Color(1f, 0f, 0f));
        var cut = new Sprite(texture, 1, 0, 2, 1, Vector2.Zero);

        var copy = Utils.Duplicate(cut);
        // Recoloured after copying: a shared texture would turn the copy's pixel blue too.
        texture.SetPixel(2, 1, new Color(0f, 0f, 1f));

        Assert.NotSame(texture, copy.Texture);
        Assert.Equal((3, 2, 3, 2), (copy.Texture.Width, copy.Texture.Height, copy.Width, copy.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), copy.Pivot);
        Assert.Equal(new Color(1f, 0f, 0f), copy.Texture.GetPixel(2, 1));
    }
}
