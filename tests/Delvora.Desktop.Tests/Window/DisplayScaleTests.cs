/*
 * Pins the scale as the largest of both content scale axes and GDK_SCALE, held between 1 and 4,
 * with the environment passed in as a function so that the real variables play no part.
 */
using System.Numerics;
using Delvora.Desktop.Window;

namespace Delvora.Desktop.Tests.Window;

public sealed class DisplayScaleTests
{
    /// <summary>
    /// GDK_SCALE counts only as a positive whole number: "1.5" and "-2" both leave the scale at 1.
    /// An unknown (NaN) content scale also gives 1, and 40 is cut to 4.
    /// </summary>
    [Theory]
    [InlineData("a plain screen", 1f, 1f, null, 1f)]
    [InlineData("192 dpi", 2f, 2f, null, 2f)]
    [InlineData("fractional, the larger axis", 1.25f, 1.5f, null, 1.5f)]
    [InlineData("GDK_SCALE alone", 1f, 1f, "2", 2f)]
    [InlineData("GDK_SCALE below the dpi scale", 3f, 3f, "2", 3f)]
    [InlineData("GDK_SCALE not a whole number", 1f, 1f, "1.5", 1f)]
    [InlineData("GDK_SCALE negative", 1f, 1f, "-2", 1f)]
    [InlineData("below 1 (a 72 dpi Xft.dpi)", 0.75f, 0.75f, null, 1f)]
    [InlineData("absurdly large", 40f, 40f, "9", 4f)]
    [InlineData("unknown", float.NaN, float.NaN, null, 1f)]
    public void TheScaleIsTheLargerOfTheContentScaleAndGdkScaleWithinBounds(string why, float sx, float sy, string? gdk,
        float expected)
    {
        var scale = DisplayScale.Of(new Vector2(sx, sy), name => name == "GDK_SCALE" ? gdk : null, sizesInPoints: false);

        Assert.True(expected == scale, $"{why}: {scale}");
    }
}
