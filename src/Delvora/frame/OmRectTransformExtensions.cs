using System.Numerics;
using Delvora.Engine.UI;

namespace Delvora.Frame;

/// <summary>Edge insets of a UI rectangle, measured from its anchors (reference pixels, +Y up). Each puts one edge
/// at the given inset and keeps the rectangle's size, so the rectangle moves rather than stretches, whatever its
/// pivot.</summary>
public static class OmRectTransformExtensions
{
    public static void SetLeft(this RectTransform rt, float left)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Shift(rt, new Vector2(left - rt.OffsetMin.X, 0f));
    }

    public static void SetRight(this RectTransform rt, float right)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Shift(rt, new Vector2(-right - rt.OffsetMax.X, 0f));
    }

    public static void SetTop(this RectTransform rt, float top)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Shift(rt, new Vector2(0f, -top - rt.OffsetMax.Y));
    }

    public static void SetBottom(this RectTransform rt, float bottom)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Shift(rt, new Vector2(0f, bottom - rt.OffsetMin.Y));
    }

    private static void Shift(RectTransform rt, Vector2 delta) => rt.AnchoredPosition += delta;
}
