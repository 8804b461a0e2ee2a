using System.Numerics;
using Delvora.Engine.UI;

namespace Delvora.Desktop.UI;

/// <summary>Where a label's glyphs go in its box: shrunk to the box's width where the label asks, placed by its
/// alignment and centred across. Sizes in the units of the box.</summary>
public static class TextFit
{
    /// <summary>The text's size, letter spacing and measured extent once fitted to <paramref name="boxWidth"/>.</summary>
    public static (float Size, float Spacing, Vector2 Measured) Fit(Text text, FontFace face, float boxWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(face);
        var size = text.FontSize;
        var spacing = size * text.LetterSpacing;
        var measured = face.Measure(text.Value, size, spacing);
        var room = boxWidth - 2f * text.OutlineWidth - 4f;
        if (text.ShrinkToFit && measured.X > room && room > 0)
        {
            var k = room / measured.X;
            size *= k;
            spacing *= k;
            measured *= k;
        }

        return (size, spacing, measured);
    }

    /// <summary>The left edge of glyphs <paramref name="width"/> wide in a box from <paramref name="left"/>.</summary>
    public static float Left(Text text, float left, float boxWidth, float width)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Alignment switch
        {
            TextAlign.Left => left + text.OutlineWidth,
            TextAlign.Right => left + boxWidth - width - text.OutlineWidth,
            _ => left + (boxWidth - width) / 2f,
        };
    }
}
