using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>
/// A line or bar chart built of the toolkit's own images and texts under its rectangle, which must have a fixed size
/// (its <see cref="RectTransform.SizeDelta"/>): the value axis on the left with labels at 0, half and the top, the
/// category axis along the bottom with a label under each of <see cref="XLabels"/>, and the plot between them (see
/// <see cref="ChartGeometry"/>). <see cref="SetData"/> lays it out again; its pieces are made once and reused.
/// </summary>
public sealed class Chart : Behaviour
{
    public enum Kind
    {
        Line,
        Bar,
    }

    public const float AXIS_WIDTH = 4f;
    public const float LINE_WIDTH = 8f;

    public Kind ChartKind = Kind.Line;
    public Color LineColor = Color.FromHex("#3B7DD8");
    public Color AxisColor = Color.FromHex("#6B6478");
    public Color LabelColor = Color.FromHex("#1E1A2B");
    public float LabelSize = 34f;

    /// <summary>Room left of the plot for the value labels, and under it for the category labels.</summary>
    public float LeftMargin = 150f;
    public float BottomMargin = 60f;

    /// <summary>Share of each bar's slot left empty.</summary>
    public float BarGap = 0.3f;

    /// <summary>Formats the value axis's labels (the default: at most one decimal).</summary>
    public Func<double, string> FormatValue = v => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private readonly List<RectTransform> _marks = [];
    private int _used;
    private readonly List<Text> _valueLabels = [];
    private readonly List<Text> _categoryLabels = [];
    private RectTransform? _plot;
    private double[] _values = [];

    /// <summary>The category labels, each under its point or bar; fewer labels than values are spread evenly.</summary>
    public IReadOnlyList<string> XLabels { get; private set; } = [];

    /// <summary>The value at the top of the value axis, from the last <see cref="SetData"/>.</summary>
    public double Top { get; private set; } = 1;

    public IReadOnlyList<double> Values => _values;

    /// <summary>The plot area's size: the rectangle less the margins.</summary>
    public Vector2 PlotSize
    {
        get
        {
            var size = GameObject.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
            return new Vector2(MathF.Max(size.X - LeftMargin, 0f), MathF.Max(size.Y - BottomMargin - LabelSize / 2f, 0f));
        }
    }

    /// <summary>The marks of the plot as laid out: segments of the line or bars, in order (for tests and the
    /// renderer alike they are plain rectangles under the plot).</summary>
    public IReadOnlyList<RectTransform> Marks => _marks.GetRange(0, _used);

    public void SetData(IReadOnlyList<double> values, IReadOnlyList<string> xLabels)
    {
        _values = [.. values];
        XLabels = [.. xLabels];
        Layout();
    }

    private void Layout()
    {
        var plotSize = PlotSize;
        _plot ??= MakePlot();
        _plot.SizeDelta = plotSize;
        Top = ChartGeometry.AxisTop(_values.Length == 0 ? 0 : _values.Max());

        var count = 0;
        if (ChartKind == Kind.Line)
        {
            var points = ChartGeometry.Points(_values, Top, plotSize);
            for (var i = 0; i + 1 < points.Length; i++)
            {
                var s = ChartGeometry.Between(points[i], points[i + 1]);
                var mark = Mark(count++);
                mark.AnchoredPosition = s.Centre;
                mark.SizeDelta = new Vector2(s.Length + LINE_WIDTH / 2f, LINE_WIDTH);
                mark.Transform.LocalEulerAngles = new Vector3(0f, 0f, s.Angle);
            }
        }
        else
        {
            foreach (var b in ChartGeometry.Bars(_values, Top, plotSize, BarGap))
            {
                var mark = Mark(count++);
                mark.AnchoredPosition = new Vector2(b.X + b.Width / 2f, b.Height / 2f);
                mark.SizeDelta = new Vector2(b.Width, MathF.Max(b.Height, 1f));
                mark.Transform.LocalEulerAngles = Vector3.Zero;
            }
        }

        _used = count;
        for (var i = 0; i < _marks.Count; i++)
        {
            _marks[i].GameObject.SetActive(i < count);
        }

        LabelValues(plotSize);
        LabelCategories(plotSize);
    }

    private RectTransform MakePlot()
    {
        var plot = Child("Plot", GameObject.Transform);
        plot.AnchorMin = plot.AnchorMax = plot.Pivot = Vector2.Zero;
        plot.AnchoredPosition = new Vector2(LeftMargin, BottomMargin);

        var yAxis = Child("ValueAxis", plot.Transform);
        yAxis.AnchorMin = Vector2.Zero;
        yAxis.AnchorMax = new Vector2(0f, 1f);
        yAxis.Pivot = new Vector2(1f, 0f);
        yAxis.SizeDelta = new Vector2(AXIS_WIDTH, 0f);
        yAxis.GameObject.AddComponent(new Image { Color = AxisColor });

        var xAxis = Child("CategoryAxis", plot.Transform);
        xAxis.AnchorMin = Vector2.Zero;
        xAxis.AnchorMax = new Vector2(1f, 0f);
        xAxis.Pivot = new Vector2(0f, 1f);
        xAxis.SizeDelta = new Vector2(AXIS_WIDTH, AXIS_WIDTH);
        xAxis.AnchoredPosition = new Vector2(-AXIS_WIDTH, 0f);
        xAxis.GameObject.AddComponent(new Image { Color = AxisColor });
        return plot;
    }

    /// <summary>Mark <paramref name="index"/>, made when first needed; its position is its centre in plot space.</summary>
    private RectTransform Mark(int index)
    {
        while (_marks.Count <= index)
        {
            var mark = Child(ChartKind == Kind.Line ? "Segment" : "Bar", _plot!.Transform);
            mark.AnchorMin = mark.AnchorMax = Vector2.Zero;
            mark.Pivot = new Vector2(0.5f, 0.5f);
            mark.GameObject.AddComponent(new Image
            {
                Color = LineColor,
                CornerRadius = ChartKind == Kind.Line ? LINE_WIDTH / 2f : 8f,
            });
            _marks.Add(mark);
        }

        var m = _marks[index];
        m.GameObject.SetActive(true);
        return m;
    }

    private void LabelValues(Vector2 plot)
    {
        // 0, half the top and the top, right-aligned against the axis.
        double[] ticks = [0, Top / 2, Top];
        while (_valueLabels.Count < ticks.Length)
        {
            _valueLabels.Add(Label("ValueLabel", TextAlign.Right));
        }

        for (var i = 0; i < ticks.Length; i++)
        {
            var rect = _valueLabels[i].GameObject.GetComponent<RectTransform>()!;
            rect.Pivot = new Vector2(1f, 0.5f);
            rect.SizeDelta = new Vector2(LeftMargin - 16f, LabelSize * 1.3f);
            rect.AnchoredPosition = new Vector2(-16f, ChartGeometry.Height(ticks[i], Top, plot.Y));
            _valueLabels[i].Value = FormatValue(ticks[i]);
        }
    }

    private void LabelCategories(Vector2 plot)
    {
        while (_categoryLabels.Count < XLabels.Count)
        {
            _categoryLabels.Add(Label("CategoryLabel", TextAlign.Center));
        }

        // Under each bar when there is one label per bar, else spread evenly from the left edge to the right one.
        var underBars = ChartKind == Kind.Bar && XLabels.Count == _values.Length;
        var bars = underBars ? ChartGeometry.Bars(_values, Top, plot, BarGap) : [];
        for (var i = 0; i < _categoryLabels.Count; i++)
        {
            var text = _categoryLabels[i];
            var shown = i < XLabels.Count;
            text.GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var at = underBars ? bars[i].X + bars[i].Width / 2f
                : XLabels.Count == 1 ? plot.X / 2f
                : plot.X * i / (XLabels.Count - 1);
            // Spread labels keep inside the plot's width: the first starts at the left edge, the last ends at the right.
            var rect = text.GameObject.GetComponent<RectTransform>()!;
            var edge = underBars || XLabels.Count == 1 ? 0.5f : i == 0 ? 0f : i == XLabels.Count - 1 ? 1f : 0.5f;
            rect.Pivot = new Vector2(edge, 1f);
            text.Alignment = edge == 0f ? TextAlign.Left : edge == 1f ? TextAlign.Right : TextAlign.Center;
            rect.SizeDelta = new Vector2(MathF.Max(plot.X / Math.Max(XLabels.Count, 1), 60f), LabelSize * 1.3f);
            rect.AnchoredPosition = new Vector2(at, -12f);
            text.Value = XLabels[i];
        }
    }

    private Text Label(string name, TextAlign align)
    {
        var rect = Child(name, _plot!.Transform);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        var text = new Text { FontSize = LabelSize, Color = LabelColor, Alignment = align, Bold = false };
        rect.GameObject.AddComponent(text);
        return text;
    }

    private static RectTransform Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = new RectTransform();
        go.AddComponent(rect);
        return rect;
    }
}
