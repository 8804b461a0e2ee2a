using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Screens;

/// <summary>The small widget pieces that every screen builder assembles, in the HUD's look.</summary>
internal static class UiParts
{
    /// <summary>The outline and shadow colour of every label.</summary>
    public static readonly Color Ink = Color.FromHex("#1E1A2B");

    // The HUD's and panels' shared palette.
    public static readonly Color Cream = Color.FromHex("#FFF6DC");
    public static readonly Color Gold = Color.FromHex("#FFD54A");
    public static readonly Color Green = Color.FromHex("#3FB449");
    public static readonly Color Slate = Color.FromHex("#5B6478");
    public static readonly Color Blue = Color.FromHex("#3B7DD8");
    public static readonly Color Muted = Color.FromHex("#6B6478");
    public static readonly Color PanelDark = new(0.09f, 0.08f, 0.15f, 0.82f);

    /// <summary><see cref="PanelDark"/> as it looks over the world, opaque: the world under a face this large is not
    /// drawn.</summary>
    public static readonly Color PanelSolid = new(0.14f, 0.155f, 0.2f, 1f);
    public static readonly Color Backdrop = new(0.05f, 0.04f, 0.1f, 0.62f);

    /// <summary>The panels' width on the reference canvas: the portrait window's width with a margin.</summary>
    public const float MODAL_WIDTH = 1120f;

    /// <summary>A panel over the HUD: a backdrop that takes every press, and a cream card of
    /// <paramref name="height"/> with an <paramref name="accent"/> outline and header strip, its centre
    /// <paramref name="lift"/> above the screen's middle.</summary>
    public static (RectTransform Root, RectTransform Card) ModalCard(string name, Transform canvas, float height, float lift,
        Color accent)
    {
        var root = Rect(name, canvas).Stretch();
        var backdrop = Rect("Backdrop", root.Transform).Stretch();
        backdrop.GameObject.AddComponent(new Image { Color = Backdrop, RaycastTarget = true });
        var card = Rect("Card", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, lift), new Vector2(MODAL_WIDTH, height));
        card.GameObject.AddComponent(new Image
        {
            Color = Cream,
            CornerRadius = 64f,
            Shadow = true,
            Bevel = true,
            RaycastTarget = true,
            OutlineWidth = 10f,
            OutlineColor = accent,
        });
        var header = Rect("Header", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(MODAL_WIDTH - 48f, 170f));
        header.GameObject.AddComponent(new Image { Color = accent, CornerRadius = 50f, Bevel = true });
        return (root, card);
    }

    public static RectTransform Rect(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = new RectTransform();
        go.AddComponent(rect);
        return rect;
    }

    public static Text Label(RectTransform rect, string value, float size, Color colour, TextAlign align, float outline)
    {
        var text = new Text
        {
            Value = value,
            FontSize = size,
            Color = colour,
            Alignment = align,
            OutlineWidth = outline,
            OutlineColor = Ink,
        };
        rect.GameObject.AddComponent(text);
        return text;
    }

    /// <summary>The label's text is a key of the language tables; it follows the current language.</summary>
    public static Text Translated(Text text)
    {
        text.GameObject.AddComponent(new I18nElement());
        return text;
    }

    public static Image Panel(RectTransform rect, Color colour, float radius)
    {
        var image = new Image { Color = colour, CornerRadius = radius, Shadow = true };
        rect.GameObject.AddComponent(image);
        return image;
    }

    public static void Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, float size)
    {
        var rect = Rect(name, parent).Place(anchor, position, new Vector2(size, size));
        rect.GameObject.AddComponent(new Image { Sprite = sprite, Shadow = true });
    }

    /// <summary>Makes <paramref name="rect"/> a tappable card: a bevelled, shadowed panel with an outline, and its button.</summary>
    public static Button Card(RectTransform rect, Color fill, float radius, float outline, Color outlineColour)
    {
        rect.GameObject.AddComponent(new Image
        {
            Color = fill,
            CornerRadius = radius,
            Bevel = true,
            Shadow = true,
            RaycastTarget = true,
            OutlineWidth = outline,
            OutlineColor = outlineColour,
        });
        var button = new Button();
        rect.GameObject.AddComponent(button);
        return button;
    }

    /// <summary>The key cap of a small round button (a panel's close cross), beside it on the left: on its corner the cap
    /// would lie over the button's own sign.</summary>
    public static Text KeyCapBeside(Transform button, string key)
    {
        var text = KeyCap(button, key);
        var cap = text.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        cap.AnchorMin = cap.AnchorMax = new Vector2(0f, 0.5f);
        cap.Pivot = new Vector2(1f, 0.5f);
        cap.AnchoredPosition = new Vector2(-16f, 0f);
        return text;
    }

    /// <summary>The key that presses a button, as a small dark cap jutting out of one of its corners: the top right
    /// one unless <paramref name="corner"/> names another (for a button whose top right carries a badge, or that sits
    /// at the window's right edge).</summary>
    public static Text KeyCap(Transform button, string key, Vector2? corner = null)
    {
        var width = 40f + 34f * key.Length;
        var at = corner ?? Vector2.One;
        var cap = Rect("Key", button).Place(at, new Vector2(at.X > 0.5f ? 14f : -14f, at.Y > 0.5f ? 26f : -16f), new Vector2(width, 64f));
        cap.GameObject.AddComponent(new Image { Color = Ink.WithAlpha(0.85f), CornerRadius = 20f, OutlineWidth = 4f, OutlineColor = Color.White });
        return Label(Rect("Text", cap.Transform).Stretch(8f, 4f, 8f, 4f), key, 40f, Color.White, TextAlign.Center, 0f);
    }
}
