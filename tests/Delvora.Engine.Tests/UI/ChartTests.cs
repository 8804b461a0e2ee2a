/*
 * Checks where a Chart puts its lines, bars and labels, and how ChartGeometry rounds the top of
 * the value axis. Build places a chart of fixed size and margins on a UI fixture; the tests then
 * call SetData and lay out the canvas before measuring the marks. The expected positions all
 * follow from that rect, so changing a number in Build shifts them.
 */
using System.Numerics;
using Delvora.Engine.UI;

namespace Delvora.Engine.Tests.UI;

public sealed class ChartTests
{
    private const float EPS = 0.01f;

    /// <summary>
    /// The rect of 750 by 460 starts at (100, 200); the margins of 150 and 60 then move the plot's
    /// corner to (250, 260).
    /// </summary>
    private static (UiFixture Ui, Chart Chart) Build(Chart.Kind kind)
    {
        var ui = new UiFixture();
        var rect = ui.Rect("Chart", new Vector2(100, 200), new Vector2(750, 460));
        var chart = (Chart)rect.GameObject.AddComponent(new Chart
        {
            ChartKind = kind,
            LeftMargin = 150f,
            BottomMargin = 60f,
            LabelSize = 20f,
            BarGap = 0.5f,
        });
        return (ui, chart);
    }

    /// <summary>The plot's bottom-left corner on the canvas.</summary>
    private static Vector2 Origin => new(100 + 150, 200 + 60);

    /// <summary>
    /// The top is the next 1, 2 or 5 times a power of ten: 0.3 gives 0.5 and 2001 gives 5000, while
    /// exact hits such as 10 and 2000 stay. Zero, negative and NaN maxima fall back to 1, so the
    /// axis keeps a usable height.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(double.NaN, 1)]
    [InlineData(0.3, 0.5)]
    [InlineData(7, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(2000, 2000)]
    [InlineData(2001, 5000)]
    [InlineData(6_510_000, 10_000_000)]
    public void The_value_axis_ends_at_the_next_round_number(double max, double top)
    {
        Assert.Equal(top, ChartGeometry.AxisTop(max), 9);
    }

    [Fact]
    public void A_line_runs_through_every_value_from_the_left_edge_to_the_right_one()
    {
        var (ui, chart) = Build(Chart.Kind.Line);
        double[] values = [0, 50, 100, 25];

        chart.SetData(values, ["-4 min", "now"]);
        ui.Canvas.Layout();

        // 750 - 150 wide; 460 - 60 - 10 (half a label) high; the top is 100.
        var plot = chart.PlotSize;
        Assert.Equal(new Vector2(600, 390), plot);
        // Four values leave three gaps of 600 / 3 = 200. Heights are value / 100 * 390, so 50
        // lands at 195 and 25 at 97.5.
        Vector2[] expected = [new(0, 0), new(200, 195), new(400, 390), new(600, 97.5f)];
        var segments = chart.Marks;
        Assert.Equal(3, segments.Count);
        for (var i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            var angle = s.Transform.LocalEulerAngles.Z * MathF.PI / 180f;
            // A segment is longer than the distance between its points by half a line width, which
            // is taken off before halving. The rest, turned by the segment's angle, leads from its
            // centre to either end.
            var half = (s.SizeDelta.X - Chart.LINE_WIDTH / 2f) / 2f * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            AssertNear(Origin + expected[i], s.CanvasPivot - half);
            AssertNear(Origin + expected[i + 1], s.CanvasPivot + half);
        }
    }

    [Fact]
    public void Bars_share_the_width_with_their_gaps_and_rise_to_their_values()
    {
        var (ui, chart) = Build(Chart.Kind.Bar);

        chart.SetData([1, 2, 4], ["1", "2", "3"]);
        ui.Canvas.Layout();

        // Slots of 200 with half of each left empty; the top is 5.
        Assert.Equal(5, chart.Top);
        var bars = chart.Marks;
        // Each bar is 100 wide with 50 free on both sides, so the first starts at 50 and the
        // others follow 200 apart. One unit is 390 / 5 = 78 high, which makes 4 come to 312.
        float[] lefts = [50, 250, 450];
        float[] heights = [78, 156, 312];
        for (var i = 0; i < 3; i++)
        {
            // The pivot lies at the bar's centre, so half the size is taken off to reach the
            // corner.
            var bottomLeft = bars[i].CanvasPivot - bars[i].Size / 2f - Origin;
            AssertNear(new Vector2(lefts[i], 0), bottomLeft);
            AssertNear(new Vector2(100, heights[i]), bars[i].Size);
        }

        // Each label sits under its bar; the value labels at 0, half the top and the top.
        var labels = chart.GameObject.GetComponentsInChildren<Text>();
        var under = labels.Where(t => t.GameObject.Name == "CategoryLabel").ToList();
        Assert.Equal(["1", "2", "3"], under.Select(t => t.Value));
        for (var i = 0; i < 3; i++)
        {
            var rect = under[i].GameObject.GetComponent<RectTransform>()!;
            // Half the bar's width of 100 added to its left edge gives the centre the label must
            // share.
            Assert.Equal(Origin.X + lefts[i] + 50, rect.CanvasPivot.X, EPS);
            Assert.True(rect.CanvasPivot.Y < Origin.Y);
        }

        var axis = labels.Where(t => t.GameObject.Name == "ValueLabel").ToList();
        Assert.Equal(["0", "2.5", "5"], axis.Select(t => t.Value));
        Assert.Equal([0f, 195f, 390f], axis.Select(t => t.GameObject.GetComponent<RectTransform>()!.CanvasPivot.Y - Origin.Y));
    }

    [Fact]
    public void New_data_reuses_the_pieces_and_hides_what_is_left_over()
    {
        var (ui, chart) = Build(Chart.Kind.Bar);
        chart.SetData([1, 2, 3, 4], ["a", "b", "c", "d"]);
        var first = chart.Marks[0];

        chart.SetData([8], ["a"]);
        ui.Canvas.Layout();

        Assert.Same(first, Assert.Single(chart.Marks));
        // Inactive children have to be asked for here, as the three spare bars stay on the chart
        // switched off. The label count below leaves them out and so sees just one.
        Assert.Equal(3, chart.GameObject.GetComponentsInChildren<Image>(includeInactive: true)
            .Count(i => i.GameObject.Name == "Bar" && !i.GameObject.ActiveSelf));
        Assert.Single(chart.GameObject.GetComponentsInChildren<Text>(), t => t.GameObject.Name == "CategoryLabel");
        // 8 of a top of 10.
        Assert.Equal(312f, first.Size.Y, EPS);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The tolerance absorbs float error, chiefly from turning an angle in degrees back into a
        // direction.
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}
