using System.Numerics;
using Delvora.Engine.UI;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;
using Scene = Delvora.Engine.Scene.Scene;
using Image = Delvora.Engine.UI.Image;
using Transform = Delvora.Engine.Scene.Transform;

namespace Delvora.Desktop.Ui;

/// <summary>
/// Draws every UI canvas of a scene over the 3D world: rounded panels with shadows and a raised lower band, outlined
/// bold text, drawn icons, dimmed buttons while they cannot be used, clipped scroll views. Each element is drawn in
/// its own space (pivot at the origin, y down, reference pixels) through the rlgl matrix stack, so scale and
/// rotation tweens show as they are.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiSprites _sprites;
    private readonly UiShapes _shapes = new();
    private UiFonts? _fonts;
    private TextDrawer? _text;
    private readonly List<(int X, int Y, int W, int H)> _scissors = [];
    private readonly List<UiCanvas> _canvases = [];
    private Scene? _canvasScene;
    private long _canvasFrame;
    private bool _premultiplied;

    public UiRenderer(string resourcesRoot) => _sprites = new UiSprites(resourcesRoot);

    /// <summary>The loaded fonts (loaded on first use; needs an open window).</summary>
    public UiFonts Fonts => _fonts ??= new UiFonts();

    /// <summary>Draws text with one-pass outlines (made on first use; needs an open window).</summary>
    public TextDrawer Text => _text ??= new TextDrawer();

    public void Dispose()
    {
        _text?.Dispose();
        _shapes.Dispose();
        _fonts?.Dispose();
        _sprites.Dispose();
    }

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        var text = Text;
        _premultiplied = text.Premultiplied;
        _sprites.Cached = _premultiplied;
        _sprites.Prepare();
        FindCanvases(scene);
        text.Begin();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            canvas.SetScreenSize(screenWidth, screenHeight);
            canvas.Layout();
            var t = canvas.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                DrawNode(canvas, t.GetChild(i), new Vector4(1f));
            }
        }

        text.End();
    }

    /// <summary>The scene's canvases in drawing order, active or not: looked for again when one is destroyed and twice a
    /// second (a canvas made since then shows within half a second).</summary>
    private void FindCanvases(Scene scene)
    {
        _canvasFrame++;
        if (ReferenceEquals(scene, _canvasScene) && _canvasFrame % 30 != 0 && _canvases.TrueForAll(static c => !c.IsDestroyed))
        {
            return;
        }

        _canvasScene = scene;
        _canvases.Clear();
        _canvases.AddRange(scene.FindAll<UiCanvas>(includeInactive: true));
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    /// <summary>A colour as the HUD's blending wants it: premultiplied while the HUD shader is in use.</summary>
    private Color Out(Color c) => !_premultiplied || c.A == 255 ? c
        : new Color((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    private void DrawNode(UiCanvas canvas, Transform t, Vector4 tint)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }

        var rect = go.GetComponent<RectTransform>();
        if (rect is null || rect.CanvasScale.X <= 0.001f || rect.CanvasScale.Y <= 0.001f)
        {
            return;
        }

        var button = go.GetComponent<Button>();
        var pressed = false;
        if (button is not null)
        {
            if (!button.IsUsable)
            {
                var d = button.DisabledTint;
                tint *= new Vector4(d.R, d.G, d.B, d.A);
            }
            else if (button.IsPressed)
            {
                var p = button.PressedTint;
                tint *= new Vector4(p.R, p.G, p.B, p.A);
                pressed = true;
            }
        }

        var k = canvas.ScaleFactor;
        var pivot = canvas.CanvasToScreen(rect.CanvasPivot);
        var size = rect.Size;
        var scale = rect.CanvasScale * k * (pressed ? 0.96f : 1f);
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0f);
        Rlgl.Rotatef(-rect.CanvasAngle, 0f, 0f, 1f);
        Rlgl.Scalef(scale.X, scale.Y, 1f);
        var box = new Rectangle(-rect.Pivot.X * size.X, -(1f - rect.Pivot.Y) * size.Y, size.X, size.Y);
        var visible = !OutsideScissor(pivot, scale, box);
        var image = visible ? go.GetComponent<Image>() : null;
        if (image is not null)
        {
            _text!.Plain();
            DrawImage(image, box, tint);
        }

        var text = visible ? go.GetComponent<Text>() : null;
        if (text is not null)
        {
            DrawText(text, box, tint, scale.Y);
        }

        Rlgl.PopMatrix();

        var clip = go.GetComponent<ScrollRect>() is not null;
        if (clip)
        {
            PushScissor(canvas, rect);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            DrawNode(canvas, t.GetChild(i), tint);
        }

        if (clip)
        {
            PopScissor();
        }
    }

    private void DrawImage(Image image, Rectangle box, Vector4 tint)
    {
        var straight = Tinted(image.Color, tint);
        var colour = Out(straight);
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }

        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        var shape = box with { Width = box.Width * fill };
        var roundness = Roundness(image.CornerRadius, shape);
        const int segments = 12;
        if (colour.A > 0 && image.Sprite.Length == 0)
        {
            // Under an opaque face only the part below its last straight row can show: the rest is not drawn.
            var opaque = colour.A == 255;
            var radius = roundness * MathF.Min(shape.Width, shape.Height) / 2f;
            var shadowAlpha = (byte)(colour.A * 0.32f);
            var shadow = new Color((byte)0, (byte)0, (byte)0, shadowAlpha);
            var dropped = shape with { Y = shape.Y + 14f };
            // A see-through face over its shadow is drawn once with the two alphas combined where the shadow lies
            // wholly under it: [shadowFrom, shadowTo) holds no shadow of its own.
            var merged = image.Shadow && !opaque && !image.Bevel && _premultiplied && shape.Height > 4f * radius + 14f;
            var shadowFrom = dropped.Y + radius;
            var shadowTo = shape.Y + shape.Height - radius;
            if (image.Shadow)
            {
                if (merged)
                {
                    Rounded(dropped, roundness, segments, shadow, float.MinValue, shadowFrom);
                    Rounded(dropped, roundness, segments, shadow, shadowTo);
                }
                else
                {
                    Rounded(dropped, roundness, segments, shadow, opaque ? shape.Y + shape.Height - radius : float.MinValue);
                }
            }

            if (image.Bevel)
            {
                var bevel = MathF.Min(14f, shape.Height * 0.12f);
                var dark = new Color((byte)(colour.R * 0.7f), (byte)(colour.G * 0.7f), (byte)(colour.B * 0.7f), colour.A);
                var top = shape with { Height = shape.Height - bevel };
                var topRadius = Roundness(image.CornerRadius, top) * MathF.Min(top.Width, top.Height) / 2f;
                Rounded(shape, roundness, segments, dark, opaque ? top.Y + top.Height - topRadius : float.MinValue);
                Rounded(top, Roundness(image.CornerRadius, top), segments, colour);
                // A soft highlight along the top edge.
                var inset = MathF.Min(image.CornerRadius * 0.6f, top.Width * 0.2f) + 6f;
                var gloss = top with { X = top.X + inset, Y = top.Y + 6f, Width = top.Width - 2f * inset, Height = MathF.Min(top.Height * 0.3f, 36f) };
                // Light faces (the cream cards) get no highlight: it would read as a stripe.
                var light = image.Color.R * 0.3f + image.Color.G * 0.59f + image.Color.B * 0.11f > 0.8f;
                if (!light && gloss.Width > 0 && gloss.Height > 0)
                {
                    Rounded(gloss, 1f, segments, Out(new Color((byte)255, (byte)255, (byte)255, (byte)(colour.A * 0.14f))));
                }
            }
            else if (merged)
            {
                // Face over shadow in one layer: alpha 1 - (1 - a)(1 - s), colour the face's (premultiplied).
                var a = colour.A / 255f;
                var both = 1f - (1f - a) * (1f - shadowAlpha / 255f);
                var combined = colour with { A = (byte)MathF.Round(both * 255f) };
                Rounded(shape, roundness, segments, colour, float.MinValue, shadowFrom);
                Rounded(shape, roundness, segments, combined, shadowFrom, shadowTo);
                Rounded(shape, roundness, segments, colour, shadowTo);
            }
            else
            {
                Rounded(shape, roundness, segments, colour);
            }
        }

        if (image.Sprite.Length > 0)
        {
            if (image.Shadow)
            {
                _sprites.Draw(image.Sprite, shape with { Y = shape.Y + 8f }, new Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.3f)));
            }

            _sprites.Draw(image.Sprite, shape, colour);
        }

        if (image.OutlineWidth > 0 && image.Sprite.Length == 0)
        {
            Raylib.DrawRectangleRoundedLinesEx(shape, roundness, segments, image.OutlineWidth, Out(Tinted(image.OutlineColor, tint)));
        }
    }

    private void DrawText(Text text, Rectangle box, Vector4 tint, float screenScale)
    {
        if (text.Value.Length == 0)
        {
            return;
        }

        var face = text.Bold ? Fonts.BoldFace : Fonts.RegularFace;
        var size = text.FontSize;
        var spacing = size * 0.02f;
        var measured = face.Measure(text.Value, size, spacing);
        var room = box.Width - 2f * text.OutlineWidth - 4f;
        if (text.ShrinkToFit && measured.X > room && room > 0)
        {
            var k = room / measured.X;
            size *= k;
            spacing *= k;
            measured *= k;
        }

        var x = text.Alignment switch
        {
            TextAlign.Left => box.X + text.OutlineWidth,
            TextAlign.Right => box.X + box.Width - measured.X - text.OutlineWidth,
            _ => box.X + (box.Width - measured.X) / 2f,
        };
        var y = box.Y + (box.Height - measured.Y) / 2f;
        var colour = Out(Tinted(text.Color, tint));
        _ = screenScale;
        Text.Draw(face, text.Value, new Vector2(x, y), size, spacing, colour, text.OutlineWidth,
            text.OutlineWidth > 0 ? Tinted(text.OutlineColor, tint) : default);
    }

    /// <summary>Whether a box (with room for its drop shadow) lies wholly outside the clip of a scroll view, so that
    /// drawing it would only cost fill the clip throws away. Measured on a circle around it, which rotation cannot
    /// move.</summary>
    private bool OutsideScissor(Vector2 pivot, Vector2 scale, Rectangle box)
    {
        if (_scissors.Count == 0)
        {
            return false;
        }

        var s = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var far = MathF.Max(new Vector2(box.X, box.Y).Length(), new Vector2(box.X + box.Width, box.Y + box.Height).Length());
        far = MathF.Max(far, MathF.Max(new Vector2(box.X + box.Width, box.Y).Length(), new Vector2(box.X, box.Y + box.Height).Length()));
        var reach = (far + 24f) * MathF.Max(s.X, s.Y);
        var (x, y, w, h) = _scissors[^1];
        return pivot.X + reach < x || pivot.X - reach > x + w || pivot.Y + reach < y || pivot.Y - reach > y + h;
    }

    private void PushScissor(UiCanvas canvas, RectTransform rect)
    {
        var low = canvas.CanvasToScreen(rect.LocalToCanvas(-rect.Pivot * rect.Size));
        var high = canvas.CanvasToScreen(rect.LocalToCanvas((Vector2.One - rect.Pivot) * rect.Size));
        var x0 = (int)MathF.Floor(MathF.Min(low.X, high.X));
        var y0 = (int)MathF.Floor(MathF.Min(low.Y, high.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(low.X, high.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(low.Y, high.Y));
        if (_scissors.Count > 0)
        {
            var (px, py, pw, ph) = _scissors[^1];
            x0 = Math.Max(x0, px);
            y0 = Math.Max(y0, py);
            x1 = Math.Min(x1, px + pw);
            y1 = Math.Min(y1, py + ph);
        }

        var s = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissors.Add(s);
        Raylib.BeginScissorMode(s.x0, s.y0, s.Item3, s.Item4);
    }

    private void PopScissor()
    {
        _scissors.RemoveAt(_scissors.Count - 1);
        Raylib.EndScissorMode();
        if (_scissors.Count > 0)
        {
            var (x, y, w, h) = _scissors[^1];
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }

    /// <summary>As raylib's DrawRectangleRounded: the corner radius is roundness times half the shorter side. Only the
    /// rows from <paramref name="from"/> to <paramref name="to"/> are drawn.</summary>
    private void Rounded(Rectangle rec, float roundness, int segments, Color colour, float from = float.MinValue,
        float to = float.MaxValue)
    {
        if (_premultiplied)
        {
            _shapes.RoundedRect(rec, roundness * MathF.Min(rec.Width, rec.Height) / 2f, colour, from, to);
        }
        else
        {
            Raylib.DrawRectangleRounded(rec, roundness, segments, colour);
        }
    }

    private static float Roundness(float radius, Rectangle r) =>
        radius <= 0 ? 0f : Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static Color Tinted(EngineColor c, Vector4 tint) => new(
        (byte)Math.Clamp(c.R * tint.X * 255f, 0f, 255f), (byte)Math.Clamp(c.G * tint.Y * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * tint.Z * 255f, 0f, 255f), (byte)Math.Clamp(c.A * tint.W * 255f, 0f, 255f));
}
