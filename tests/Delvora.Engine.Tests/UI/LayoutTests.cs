/*
 * Checks how layout groups and anchors place rectangles on the fixture's canvas. Each test builds
 * rectangles through UiFixture, calls Canvas.Layout and reads the results, and it must call Layout
 * again after a change, since that is when positions and sizes are updated. Left and Corner turn a
 * pivot-based position into an edge or corner that can be compared with plain sums.
 */
using System.Numerics;
using Delvora.Engine.UI;

namespace Delvora.Engine.Tests.UI;

public sealed class LayoutTests
{
    private static (UiFixture Ui, RectTransform Row, RectTransform[] Cells) Row(bool fit = true)
    {
        var ui = new UiFixture();
        var row = ui.Rect("Row", new Vector2(0, 0), new Vector2(0, 200));
        row.GameObject.AddComponent(new HorizontalLayoutGroup { FitContent = fit, PaddingStart = 10, PaddingEnd = 10, Spacing = 5 });
        var cells = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            cells[i] = ui.Rect("Cell" + i, Vector2.Zero, new Vector2(100, 50), row.Transform);
        }

        ui.Canvas.Layout();
        return (ui, row, cells);
    }

    /// <summary>
    /// Steps back from the pivot to the left edge; the cell's own scale is not counted.
    /// </summary>
    private static float Left(RectTransform r) => r.LocalPosition.X - r.Pivot.X * r.Size.X;

    [Fact]
    public void A_row_places_its_shown_children_and_closes_up_when_one_is_hidden_and_shown_again()
    {
        var (ui, row, cells) = Row();
        // 10 padding, then 100 width plus 5 spacing per cell; the row's width is 10 + 3 × 100 + 2
        // × 5 + 10 = 330.
        Assert.Equal([10f, 115f, 220f], cells.Select(Left));
        Assert.Equal(330f, row.Size.X);

        cells[1].GameObject.SetActive(false);
        ui.Canvas.Layout();
        // The hidden cell gives up its width and one spacing: 10 + 100 + 5 = 115, and the row
        // shrinks by 105.
        Assert.Equal(115f, Left(cells[2]));
        Assert.Equal(225f, row.Size.X);

        cells[1].GameObject.SetActive(true);
        ui.Canvas.Layout();
        Assert.Equal([10f, 115f, 220f], cells.Select(Left));
    }

    [Fact]
    public void A_shrinking_child_pulls_its_neighbours_and_a_disabled_group_leaves_them_in_place()
    {
        var (ui, _, cells) = Row();
        var group = cells[0].GetComponentInParent<HorizontalLayoutGroup>()!;

        cells[0].Transform.LocalScale = new Vector3(0f, 1f, 1f);
        ui.Canvas.Layout();
        // The width counts after scaling, but the spacing stays: 10 + 0 + 5.
        Assert.Equal(15f, Left(cells[1]));

        group.Enabled = false;
        cells[0].Transform.LocalScale = Vector3.One;
        ui.Canvas.Layout();
        // The first cell is full size again, but with the group disabled nothing moves its
        // neighbour.
        Assert.Equal(15f, Left(cells[1]));

        group.Enabled = true;
        ui.Canvas.Layout();
        Assert.Equal(115f, Left(cells[1]));
    }

    [Fact]
    public void A_column_stacks_from_the_top_and_can_stretch_its_children_across()
    {
        var ui = new UiFixture();
        var column = ui.Rect("Column", new Vector2(0, 0), new Vector2(300, 1000));
        column.GameObject.AddComponent(new VerticalLayoutGroup { Spacing = 20, ControlCrossSize = true, CrossPadding = 10 });
        var a = ui.Rect("A", Vector2.Zero, new Vector2(50, 100), column.Transform);
        var b = ui.Rect("B", Vector2.Zero, new Vector2(50, 200), column.Transform);
        ui.Canvas.Layout();

        // Width is 300 less 10 on each side; the height stays the child's own.
        Assert.Equal(new Vector2(280, 100), a.Size);
        Assert.Equal(new Vector2(280, 200), b.Size);
        Assert.Equal(new Vector2(10f, 1000f), Corner(a, topLeft: true));
        Assert.Equal(new Vector2(10f, 1000f - 100f - 20f), Corner(b, topLeft: true));
        Assert.Equal(new Vector2(10f, 680f), Corner(b, topLeft: false));
    }

    /// <summary>
    /// Offsets are measured from the pivot, so the top lies (1 - pivot) × height above it.
    /// </summary>
    private static Vector2 Corner(RectTransform r, bool topLeft) =>
        r.LocalToCanvas(new Vector2(-r.Pivot.X * r.Size.X, (topLeft ? 1f - r.Pivot.Y : -r.Pivot.Y) * r.Size.Y));

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 1248f, 2688f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -300f, 1248f, 300f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 574f, 2388f, 100f, 300f)]
    public void Anchors_offsets_and_pivot_place_a_rectangle_in_its_parent(float minX, float minY, float maxX, float maxY,
        float left, float bottom, float width, float height)
    {
        var ui = new UiFixture();
        var rect = ui.Rect("R", Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(0.5f, 1f);
        // SizeDelta is added to the span between the anchors: 0 where they stretch, the full 100
        // or 300 where they meet.
        rect.SizeDelta = new Vector2(maxX > minX ? 0f : 100f, 300f * (maxY > minY ? 0f : 1f));
        ui.Canvas.Layout();

        var low = rect.LocalToCanvas(-rect.Pivot * rect.Size);
        // With a top pivot, the strip anchored to the bottom edge hangs below it at -300. The
        // third case starts from the top centre (624, 2688): 624 - 50 = 574 and 2688 - 300 = 2388.
        Assert.Equal(new Vector2(left, bottom), low);
        Assert.Equal(new Vector2(width, height), rect.Size);
    }
}
