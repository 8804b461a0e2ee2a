using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>
/// Lays out the shown children of its object in a row or a column at every layout pass while it is enabled, so a
/// child that is hidden or shown again, or that changes its scale, moves its neighbours on the next pass. A child's
/// share of the row is its size times its scale along the axis. Children marked <see cref="RectTransform.IgnoreLayout"/>
/// keep their own placement.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float Spacing;
    public float PaddingStart;
    public float PaddingEnd;

    /// <summary>Resizes this rectangle along the axis to its children's extent.</summary>
    public bool FitContent;

    /// <summary>Stretches the children across the other axis (inside <see cref="CrossPadding"/>).</summary>
    public bool ControlCrossSize;

    public float CrossPadding;

    /// <summary>Shifts children that keep their own cross size along the other axis (+ up or right).</summary>
    public float CrossOffset;

    protected abstract int Axis { get; }

    internal void Arrange(RectTransform self)
    {
        var axis = Axis;
        var cross = 1 - axis;
        var cursor = PaddingStart;
        var first = true;
        var count = self.Transform.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = self.Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            var rect = child.GetComponent<RectTransform>();
            if (rect is null || rect.IgnoreLayout)
            {
                continue;
            }

            if (!first)
            {
                cursor += Spacing;
            }

            first = false;
            var scale = Get(child.Transform.LocalScale, axis);
            var length = Get(rect.SizeDelta, axis);
            const float crossAnchor = 0.5f;
            // Row: left to right from the left edge. Column: top to bottom from the top edge.
            var anchorAlong = axis == 0 ? 0f : 1f;
            var anchor = axis == 0 ? new Vector2(anchorAlong, crossAnchor) : new Vector2(crossAnchor, anchorAlong);
            var pivotAlong = Get(rect.Pivot, axis);
            var along = axis == 0
                ? cursor + pivotAlong * length * scale
                : -(cursor + (1f - pivotAlong) * length * scale);
            if (ControlCrossSize)
            {
                var min = rect.AnchorMin;
                var max = rect.AnchorMax;
                Set(ref min, cross, 0f);
                Set(ref max, cross, 1f);
                Set(ref min, axis, anchorAlong);
                Set(ref max, axis, anchorAlong);
                rect.AnchorMin = min;
                rect.AnchorMax = max;
                var size = rect.SizeDelta;
                Set(ref size, cross, -2f * CrossPadding);
                rect.SizeDelta = size;
                var pos = rect.AnchoredPosition;
                Set(ref pos, axis, along);
                Set(ref pos, cross, CrossPadding * (1f - 2f * Get(rect.Pivot, cross)));
                rect.AnchoredPosition = pos;
            }
            else
            {
                rect.AnchorMin = anchor;
                rect.AnchorMax = anchor;
                var pos = rect.AnchoredPosition;
                Set(ref pos, axis, along);
                Set(ref pos, cross, (Get(rect.Pivot, cross) - 0.5f) * Get(rect.SizeDelta, cross) + CrossOffset);
                rect.AnchoredPosition = pos;
            }

            cursor += length * scale;
        }

        if (FitContent)
        {
            var size = self.SizeDelta;
            Set(ref size, axis, cursor + PaddingEnd);
            self.SizeDelta = size;
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
