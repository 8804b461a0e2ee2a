using System.Numerics;

namespace Delvora.Engine.UI;

/// <summary>An upright rectangle on a canvas (reference pixels, y up), as the last layout pass placed a widget.</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Max)
{
    /// <summary>The rectangle's box on its canvas (around its corners when it is turned).</summary>
    public static UiBox Of(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var low = -rect.Pivot * rect.Size;
        var high = (Vector2.One - rect.Pivot) * rect.Size;
        var a = rect.LocalToCanvas(low);
        var b = rect.LocalToCanvas(high);
        var c = rect.LocalToCanvas(new Vector2(low.X, high.Y));
        var d = rect.LocalToCanvas(new Vector2(high.X, low.Y));
        return new UiBox(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public bool Overlaps(UiBox other) => Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

    /// <summary>Whether a text shown on <paramref name="canvas"/> lies under this box, leaving out those
    /// <paramref name="ignore"/> names.</summary>
    public bool CoversText(UiCanvas canvas, Func<Text, bool>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        foreach (var text in canvas.GetComponentsInChildren<Text>())
        {
            if (text.Value.Length > 0 && text.Color.A > 0f && text.GetComponent<RectTransform>() is { } rect && Overlaps(Of(rect))
                && ignore?.Invoke(text) != true)
            {
                return true;
            }
        }

        return false;
    }
}
