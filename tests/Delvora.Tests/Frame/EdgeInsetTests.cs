/*
 * Checks the SetBottom, SetTop, SetLeft and SetRight extensions on a RectTransform: each slides
 * the rectangle until one edge sits at the given inset and leaves SizeDelta alone. Panel builds
 * the same rectangle with a chosen pivot, because the position that gives an inset depends on the
 * pivot while the resulting edge must not.
 */
using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class EdgeInsetTests
{
    /// <summary>
    /// Stretched between the parent's sides in x but 700 high from the bottom anchor in y, so the
    /// tests meet both kinds of axis.
    /// </summary>
    private static RectTransform Panel(float pivot)
    {
        var rt = new RectTransform
        {
            AnchorMin = new Vector2(0f, 0f),
            AnchorMax = new Vector2(1f, 0f),
            Pivot = new Vector2(pivot, pivot),
            SizeDelta = new Vector2(-24f, 700f),
            AnchoredPosition = new Vector2(5f, 30f),
        };
        new GameObject("PanelButtons").AddComponent(rt);
        return rt;
    }

    [Theory]
    [InlineData("bottom", 0f)]
    [InlineData("bottom", 0.5f)]
    [InlineData("bottom", 1f)]
    [InlineData("top", 0.5f)]
    [InlineData("left", 0f)]
    [InlineData("left", 1f)]
    [InlineData("right", 0.5f)]
    public void An_edge_inset_puts_that_edge_at_the_inset_and_keeps_the_size(string edge, float pivot)
    {
        var rt = Panel(pivot);
        var size = rt.SizeDelta;

        switch (edge)
        {
            case "bottom":
                rt.SetBottom(260f);
                Assert.Equal(260f, rt.OffsetMin.Y, 3);
                break;
            case "top":
                rt.SetTop(40f);
                // Insets count inwards, so at the top and right edges a positive inset becomes a
                // negative offset.
                Assert.Equal(-40f, rt.OffsetMax.Y, 3);
                break;
            case "left":
                rt.SetLeft(16f);
                Assert.Equal(16f, rt.OffsetMin.X, 3);
                break;
            default:
                rt.SetRight(16f);
                Assert.Equal(-16f, rt.OffsetMax.X, 3);
                break;
        }

        Assert.Equal(size, rt.SizeDelta);
    }

    [Fact]
    public void An_edge_inset_moves_the_rectangle_only_along_its_own_axis()
    {
        var rt = Panel(0.5f);
        var x = rt.AnchoredPosition.X;

        rt.SetBottom(260f);
        // Repeated to show that the inset is absolute and does not add up.
        rt.SetBottom(260f);

        Assert.Equal(x, rt.AnchoredPosition.X);
        // The position is that of the pivot: bottom edge 260 plus half of 700 gives 610.
        Assert.Equal(260f + 700f * 0.5f, rt.AnchoredPosition.Y, 3);
    }
}
