using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Hud;
using static Delvora.Screens.UiParts;

namespace Delvora.Screens;

/// <summary>Builds the end of a world's marks on the HUD: a pool of edge arrows (gold chevrons, two arms each), hidden
/// until placed.</summary>
public static class EndOfWorldBuilder
{
    private const float ARM_LENGTH = 70f;

    public static EndOfWorldMarks Build(Transform hudRoot, UiCanvas canvas)
    {
        var layer = Rect("EndOfWorld", hudRoot).Stretch();
        var marks = new EndOfWorldMarks { canvas = canvas, rtArrows = new RectTransform[2 * EndOfWorldMarks.LIMIT] };
        for (var i = 0; i < marks.rtArrows.Length; i++)
        {
            // An arrow is two arms that meet at its tip: each runs back from its end there and turns about it.
            var arm = Rect("Arm", layer.Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(ARM_LENGTH, 26f));
            arm.Pivot = new Vector2(1f, 0.5f);
            arm.GameObject.AddComponent(new Image
            {
                Color = Gold,
                CornerRadius = 13f,
                Shadow = true,
                OutlineWidth = 5f,
                OutlineColor = Ink,
            });
            arm.GameObject.SetActive(false);
            marks.rtArrows[i] = arm;
        }

        layer.GameObject.AddComponent(marks);
        return marks;
    }
}
