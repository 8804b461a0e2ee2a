using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>
/// A UI rectangle placed in its parent rectangle, in canvas reference pixels with +Y up. The anchors are fractions
/// of the parent's size (0,0 = bottom left); the anchored position is the pivot's offset from the point between the
/// anchors that the pivot selects; the size delta is added to the span of the anchors. The object's transform
/// supplies scale and rotation (Z, degrees) about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Left in place by a layout group of the parent.</summary>
    public bool IgnoreLayout;

    /// <summary>Size in reference pixels, from the last layout pass.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Pivot position relative to the parent's pivot (before the parent's scale), from the last layout pass.</summary>
    public Vector2 LocalPosition { get; internal set; }

    /// <summary>Pivot position on the canvas, from the last layout pass.</summary>
    public Vector2 CanvasPivot { get; internal set; }

    /// <summary>Accumulated scale and rotation (degrees, counter-clockwise) on the canvas.</summary>
    public Vector2 CanvasScale { get; internal set; } = Vector2.One;

    public float CanvasAngle { get; internal set; }

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Places the rectangle with both anchors at <paramref name="anchor"/>, pivot there too.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Computes size and local position inside a parent of <paramref name="parentSize"/> whose pivot is
    /// at <paramref name="parentPivot"/>.</summary>
    internal void Resolve(Vector2 parentSize, Vector2 parentPivot)
    {
        var anchorLow = AnchorMin * parentSize;
        var anchorHigh = AnchorMax * parentSize;
        Size = anchorHigh - anchorLow + SizeDelta;
        var reference = anchorLow + (anchorHigh - anchorLow) * Pivot;
        LocalPosition = reference + AnchoredPosition - parentPivot * parentSize;
    }

    /// <summary>Maps a canvas point into this rectangle's own coordinates (origin at the pivot, unscaled).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        var d = canvasPoint - CanvasPivot;
        var a = -CanvasAngle * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        var r = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        return new Vector2(CanvasScale.X == 0 ? float.PositiveInfinity : r.X / CanvasScale.X,
            CanvasScale.Y == 0 ? float.PositiveInfinity : r.Y / CanvasScale.Y);
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        var p = CanvasToLocal(canvasPoint);
        var min = -Pivot * Size;
        var max = (Vector2.One - Pivot) * Size;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>Canvas position of a point given in this rectangle's own coordinates.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        var p = local * CanvasScale;
        var a = CanvasAngle * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        return CanvasPivot + new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }
}
