using System.Numerics;
using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.UI;

/// <summary>Widget pieces of the desktop's own screens, placed as their cards were laid out on the window: across in
/// fractions of the width, down in reference pixels from the top (a hundredth of the height is <see cref="UNIT"/>).</summary>
internal static class OverlayParts
{
    public const float UNIT = UiCanvas.ReferenceHeight / 100f;

    /// <summary>A canvas drawn at <paramref name="sortOrder"/>, not yet in a scene: its builder adds it once built.</summary>
    public static UiCanvas Canvas(string name, int sortOrder, IPlatform? platform)
    {
        var go = new GameObject(name);
        go.AddComponent(new RectTransform());
        return (UiCanvas)go.AddComponent(new UiCanvas { Platform = platform, SortOrder = sortOrder });
    }

    public static RectTransform Rect(string name, Transform parent)
    {
        var go = new GameObject(name);
        var rect = (RectTransform)go.AddComponent(new RectTransform());
        go.Transform.SetParent(parent, false);
        return rect;
    }

    /// <summary>Stretched over its parent.</summary>
    public static RectTransform Cover(string name, Transform parent)
    {
        var rect = Rect(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A square of side <paramref name="size"/> centred at <paramref name="x"/> of the parent's width and
    /// <paramref name="y"/> reference pixels below its top.</summary>
    public static RectTransform Square(string name, Transform parent, float x, float y, float size)
    {
        var rect = Rect(name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(x, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, -y);
        rect.SizeDelta = new Vector2(size, size);
        return rect;
    }

    /// <summary>Spans <paramref name="x0"/> to <paramref name="x1"/> of the parent's width, <paramref name="height"/>
    /// reference pixels tall, its top <paramref name="top"/> below the parent's top.</summary>
    public static RectTransform Band(string name, Transform parent, float x0, float x1, float top, float height)
    {
        var rect = Rect(name, parent);
        rect.AnchorMin = new Vector2(x0, 1f);
        rect.AnchorMax = new Vector2(x1, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, -top);
        return rect;
    }

    public static Image Fill(RectTransform rect, EngineColor colour, float radius = 0f, bool blocking = false)
    {
        var image = new Image { Color = colour, CornerRadius = radius, RaycastTarget = blocking };
        rect.GameObject.AddComponent(image);
        return image;
    }

    /// <summary>A line of plain (not outlined) text that shrinks to its rectangle's width, its letters set a twelfth of
    /// their height apart as the desktop's cards always were.</summary>
    public static Text Label(RectTransform rect, string value, float size, EngineColor colour, TextAlign align = TextAlign.Center)
    {
        var text = new Text { Value = value, FontSize = size, Color = colour, Alignment = align, OutlineWidth = 0f, LetterSpacing = 1f / 12f };
        rect.GameObject.AddComponent(text);
        return text;
    }

    public static Button Button(RectTransform rect, Action onClick)
    {
        var button = (Button)rect.GameObject.AddComponent(new Button());
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static EngineColor Rgba(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
