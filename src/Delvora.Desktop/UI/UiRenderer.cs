using System.Numerics;
using Delvora.Engine.UI;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;
using Image = Delvora.Engine.UI.Image;
using Scene = Delvora.Engine.Scene.Scene;
using Transform = Delvora.Engine.Scene.Transform;

namespace Delvora.Desktop.UI;

/// <summary>
/// Draws every UI canvas of a scene over the 3D world: rounded panels with shadows and a raised lower band, outlined
/// bold text, drawn icons, dimmed buttons while they cannot be used, clipped scroll views. Each element is drawn in
/// its own space (pivot at the origin, y down, reference pixels) through the rlgl matrix stack, so scale and
/// rotation tweens show as they are. Items that have looked the same for a while are drawn once into a cached layer
/// laid over the world each frame; what changes (counters, tweens, a scrolling list) is drawn straight on top of it.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiSprites _sprites;
    private readonly bool _msaa;
    private readonly UiShapes _shapes = new();
    private UiFonts? _fonts;
    private TextDrawer? _text;
    private readonly List<(int X, int Y, int W, int H)> _clips = [];
    /// <summary>The screen row at the top of the layer being drawn, which its clips are moved up by.</summary>
    private int _clipShift;
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Rectangle> _covered = [];
    /// <summary>The item whose face hides each of <see cref="_covered"/>.</summary>
    private readonly List<int> _coveredBy = [];
    private readonly UiLayerSplit _split = new();
    private readonly List<UiLayerCache> _layers = [];
    private (int X, int Y, int W, int H) _activeClip = (-1, -1, -1, -1);
    private int _cachedCount;
    private int _directCount;
    private int _redraws;
    private readonly List<UiCanvas> _canvases = [];
    private Scene? _canvasScene;
    private long _canvasFrame;
    private bool _premultiplied;
    private bool _useLayers;

    /// <summary>On the window's thread, once the window is open (its MSAA is fixed with it).</summary>
    public UiRenderer(string resourcesRoot)
    {
        _sprites = new UiSprites(resourcesRoot);
        _msaa = Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
    }

    /// <summary>The loaded fonts (loaded on first use; needs an open window).</summary>
    public UiFonts Fonts => _fonts ??= new UiFonts();

    /// <summary>Draws text with one-pass outlines (made on first use; needs an open window).</summary>
    public TextDrawer Text => _text ??= new TextDrawer();

    public void Dispose()
    {
        foreach (var layer in _layers)
        {
            layer.Dispose();
        }

        _text?.Dispose();
        _shapes.Dispose();
        _fonts?.Dispose();
        _sprites.Dispose();
    }

    /// <summary>Whether settled items are drawn once into a cached layer (on by default where the HUD blends
    /// premultiplied and the window has no MSAA, whose edges the layer would not have).</summary>
    public bool CacheLayers { get; set; } = true;

    /// <summary>Screen pixels at the top that the canvases leave to the window's notices, from the next
    /// <see cref="Prepare"/> on.</summary>
    public int TopInset { get; set; }

    /// <summary>Items shown from cached layers and items drawn straight last frame, and how often a layer was drawn anew.</summary>
    public (int Cached, int Direct, int Redraws) LayerStats => (_cachedCount, _directCount, _redraws);

    /// <summary>The screen rectangles that the last <see cref="Prepare"/>'s opaque faces hide wholly.</summary>
    public IReadOnlyList<Rectangle> Covered => _covered;

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        Prepare(scene, screenWidth, screenHeight);
        DrawPrepared(screenWidth, screenHeight);
    }

    /// <summary>Reads the scene's canvases for the next <see cref="DrawPrepared"/>: lays them out and gathers their items
    /// with where they fall and what they look like. Touches no GL once a first <see cref="Draw"/> has loaded the
    /// fonts, so it may then run on another thread while nothing else uses the scene or this renderer.</summary>
    public void Prepare(Scene scene, int screenWidth, int screenHeight)
    {
        _premultiplied = Text.Premultiplied;
        _sprites.Cached = _premultiplied;
        FindCanvases(scene);
        _items.Clear();
        _clips.Clear();
        _covered.Clear();
        _coveredBy.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            canvas.SetScreenSize(screenWidth, screenHeight);
            canvas.TopInset = TopInset;
            canvas.Layout();
            var t = canvas.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                Collect(canvas, t.GetChild(i), new Vector4(1f), -1);
            }
        }

        _useLayers = CacheLayers && _premultiplied && screenWidth > 0 && screenHeight > 0 && !_msaa;
        _split.Split(_items, _useLayers, screenWidth, screenHeight);
    }

    /// <summary>Draws the items the last <see cref="Prepare"/> gathered: the cached layers (drawn again where stale)
    /// and the items drawn straight, in order.</summary>
    public void DrawPrepared(int screenWidth, int screenHeight)
    {
        Window.RaylibThread.Assert();
        var text = Text;
        _sprites.Prepare();
        text.Begin();
        _directCount = 0;
        _cachedCount = 0;
        var layers = _useLayers ? _split.LayerCount : 0;
        for (var k = 0; k < layers; k++)
        {
            RedrawIfStale(k, screenWidth, screenHeight);
        }

        var laid = -1;
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items))
        {
            if (!item.bCached)
            {
                DrawItem(item);
                _directCount++;
            }
            else
            {
                _cachedCount++;
                if (item.layer > laid)
                {
                    laid = item.layer;
                    Clip(-1);
                    text.Plain();
                    _layers[laid].Draw();
                }
            }
        }

        Clip(-1);
        text.End();
    }

    /// <summary>Draws cached layer <paramref name="k"/> again when its contents or the screen size changed.</summary>
    private void RedrawIfStale(int k, int width, int height)
    {
        while (_layers.Count <= k)
        {
            _layers.Add(new UiLayerCache());
        }

        var layer = _layers[k];
        var signature = _split.Signature(k);
        if (!layer.Stale(signature, width, height))
        {
            return;
        }

        Clip(-1);
        var (top, bottom) = (float.MaxValue, float.MinValue);
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items))
        {
            if (item.bCached && item.layer == k)
            {
                top = MathF.Min(top, item.bounds.Y);
                bottom = MathF.Max(bottom, item.bounds.Y + item.bounds.Height);
            }
        }

        layer.Begin(width, height, (int)MathF.Floor(top), (int)MathF.Ceiling(bottom));
        _clipShift = layer.Top;
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items))
        {
            if (item.bCached && item.layer == k)
            {
                DrawItem(item);
                layer.Cover(item.bounds);
            }
        }

        for (var i = 0; i < _covered.Count; i++)
        {
            if (_items[_coveredBy[i]] is { bCached: true } owner && owner.layer == k)
            {
                layer.Solid(_covered[i]);
            }
        }

        Clip(-1);
        _clipShift = 0;
        _text!.Plain();
        layer.End(signature);
        _redraws++;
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
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].CollectComponentsInChildren(_canvases, includeInactive: true);
        }

        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    /// <summary>A colour as the HUD's blending wants it: premultiplied while the HUD shader is in use.</summary>
    private Color Out(Color c) => !_premultiplied || c.A == 255 ? c
        : new Color((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    private void Collect(UiCanvas canvas, Transform t, Vector4 tint, int clip)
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
        var box = new Rectangle(-rect.Pivot.X * size.X, -(1f - rect.Pivot.Y) * size.Y, size.X, size.Y);
        if (!OutsideScissor(pivot, scale, box, clip))
        {
            var item = new UiDrawItem
            {
                pivot = pivot,
                angle = rect.CanvasAngle,
                scale = scale,
                box = box,
                tint = tint,
                scissor = clip,
            };
            var image = go.GetComponent<Image>();
            if (image is not null && !DrawsNothing(image, tint))
            {
                item.graphic = image;
                var index = _items.Count;
                Add(ref item, ImageHash(image), ImageRect(image, box));
                if (_items.Count > index)
                {
                    AddCover(image, item, index);
                }
            }

            var text = go.GetComponent<Text>();
            if (text is not null && text.Value.Length > 0)
            {
                item.graphic = text;
                item.label = text.Value;
                Add(ref item, TextHash(text), LayoutText(text, box, ref item));
            }
        }

        if (go.GetComponent<ScrollRect>() is not null)
        {
            clip = PushScissor(canvas, rect, clip);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(canvas, t.GetChild(i), tint, clip);
        }
    }

    /// <summary>An image that only takes presses (a clear face, no sprite, gradient or outline): drawing it, or laying its
    /// layer's tiles over the screen for it, would cost fill for nothing.</summary>
    private static bool DrawsNothing(Image image, Vector4 tint) =>
        image.Sprite.Length == 0 && image.GradientTo is null && Tinted(image.Color, tint).A == 0
        && (image.OutlineWidth <= 0 || Tinted(image.OutlineColor, tint).A == 0);

    /// <summary>What a plain, unrotated, opaque face hides of the screen (see <see cref="HudCover"/>).</summary>
    private void AddCover(Image image, in UiDrawItem item, int index)
    {
        if (image.Sprite.Length > 0 || image.GradientTo is not null || image.FillAmount < 1f || item.angle != 0f
            || item.scale.X <= 0f || item.scale.Y <= 0f || Tinted(image.Color, item.tint).A != 255)
        {
            return;
        }

        var box = item.box;
        var face = new Rectangle(item.pivot.X + item.scale.X * box.X, item.pivot.Y + item.scale.Y * box.Y,
            item.scale.X * box.Width, item.scale.Y * box.Height);
        var radius = Roundness(image.CornerRadius, box) * MathF.Min(box.Width, box.Height) / 2f * MathF.Min(item.scale.X, item.scale.Y);
        Rectangle? clip = item.scissor >= 0 ? new Rectangle(_clips[item.scissor].X, _clips[item.scissor].Y,
            _clips[item.scissor].W, _clips[item.scissor].H) : null;
        HudCover.Add(face, radius, clip, _covered);
        while (_coveredBy.Count < _covered.Count)
        {
            _coveredBy.Add(index);
        }
    }

    /// <summary>Adds an item whose local drawing reaches <paramref name="local"/>, with its screen bounds (within its
    /// clip) and its full hash; an item wholly clipped away is dropped.</summary>
    private void Add(ref UiDrawItem item, int contentHash, Rectangle local)
    {
        var bounds = ScreenBounds(item.pivot, item.angle, item.scale, local);
        if (item.scissor >= 0)
        {
            var (x, y, w, h) = _clips[item.scissor];
            var x0 = MathF.Max(bounds.X, x);
            var y0 = MathF.Max(bounds.Y, y);
            var x1 = MathF.Min(bounds.X + bounds.Width, x + w);
            var y1 = MathF.Min(bounds.Y + bounds.Height, y + h);
            if (x1 <= x0 || y1 <= y0)
            {
                return;
            }

            bounds = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }

        var hash = new HashCode();
        hash.Add(contentHash);
        hash.Add(item.pivot);
        hash.Add(item.angle);
        hash.Add(item.scale);
        hash.Add(item.box.X);
        hash.Add(item.box.Y);
        hash.Add(item.box.Width);
        hash.Add(item.box.Height);
        hash.Add(item.tint);
        hash.Add(item.scissor >= 0 ? _clips[item.scissor] : default);
        item.hash = hash.ToHashCode();
        item.bounds = bounds;
        _items.Add(item);
    }

    /// <summary>The screen rectangle that a local rectangle covers once placed, rotated and scaled as rlgl draws it, a
    /// pixel wider all round.</summary>
    internal static Rectangle ScreenBounds(Vector2 pivot, float angle, Vector2 scale, Rectangle local)
    {
        var a = -angle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var px = ((i & 1) == 0 ? local.X : local.X + local.Width) * scale.X;
            var py = ((i & 2) == 0 ? local.Y : local.Y + local.Height) * scale.Y;
            var sx = pivot.X + px * cos - py * sin;
            var sy = pivot.Y + px * sin + py * cos;
            x0 = MathF.Min(x0, sx);
            y0 = MathF.Min(y0, sy);
            x1 = MathF.Max(x1, sx);
            y1 = MathF.Max(y1, sy);
        }

        return new Rectangle(x0 - 1f, y0 - 1f, x1 - x0 + 2f, y1 - y0 + 2f);
    }

    /// <summary>How far an image's drawing reaches around its box: the outline and the dropped shadow below.</summary>
    private static Rectangle ImageRect(Image image, Rectangle box)
    {
        var m = image.OutlineWidth + 2f;
        var drop = image.Shadow ? (image.Sprite.Length > 0 ? 8f : 14f) : 0f;
        return new Rectangle(box.X - m, box.Y - m, box.Width + 2f * m, box.Height + 2f * m + drop);
    }

    private static int ImageHash(Image image)
    {
        var h = new HashCode();
        h.Add(image.Color);
        h.Add(image.Sprite);
        h.Add(image.FillAmount);
        h.Add(image.CornerRadius);
        h.Add(image.Shadow);
        h.Add(image.Bevel);
        h.Add(image.OutlineWidth);
        h.Add(image.OutlineColor);
        h.Add(image.GradientTo);
        h.Add(image.GradientAcross);
        return h.ToHashCode();
    }

    private static int TextHash(Text text)
    {
        var h = new HashCode();
        h.Add(text.Value);
        h.Add(text.Color);
        h.Add(text.FontSize);
        h.Add(text.Alignment);
        h.Add(text.Bold);
        h.Add(text.OutlineWidth);
        h.Add(text.OutlineColor);
        h.Add(text.ShrinkToFit);
        h.Add(text.LetterSpacing);
        return h.ToHashCode();
    }

    private void DrawItem(in UiDrawItem item)
    {
        Clip(item.scissor);
        Rlgl.PushMatrix();
        Rlgl.Translatef(item.pivot.X, item.pivot.Y, 0f);
        Rlgl.Rotatef(-item.angle, 0f, 0f, 1f);
        Rlgl.Scalef(item.scale.X, item.scale.Y, 1f);
        if (item.graphic is Image image)
        {
            _text!.Plain();
            DrawImage(image, item.box, item.tint);
        }
        else if (item.graphic is Text text)
        {
            var colour = Out(Tinted(text.Color, item.tint));
            _text!.Draw(item.face!, item.label, item.textAt, item.textSize, item.textSpacing, colour, text.OutlineWidth,
                text.OutlineWidth > 0 ? Tinted(text.OutlineColor, item.tint) : default);
        }

        Rlgl.PopMatrix();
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
        if (image.GradientTo is { } to && image.Sprite.Length == 0)
        {
            var end = Out(Tinted(to, tint));
            var (x, y, w, h) = ((int)shape.X, (int)shape.Y, (int)MathF.Ceiling(shape.Width), (int)MathF.Ceiling(shape.Height));
            if (image.GradientAcross)
            {
                Raylib.DrawRectangleGradientH(x, y, w, h, colour, end);
            }
            else
            {
                Raylib.DrawRectangleGradientV(x, y, w, h, colour, end);
            }

            return;
        }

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

    /// <summary>Places a label in its box (shrunk to fit where it asks) and returns how far its glyphs, outline and
    /// drop reach.</summary>
    private Rectangle LayoutText(Text text, Rectangle box, ref UiDrawItem item)
    {
        var face = text.Bold ? Fonts.BoldFace : Fonts.RegularFace;
        var (size, spacing, measured) = TextFit.Fit(text, face, box.Width);
        var x = TextFit.Left(text, box.X, box.Width, measured.X);
        var y = box.Y + (box.Height - measured.Y) / 2f;
        item.face = face;
        item.textAt = new Vector2(x, y);
        item.textSize = size;
        item.textSpacing = spacing;
        var m = text.OutlineWidth * 1.2f + size * 0.2f + 2f;
        return new Rectangle(x - m, y - m, measured.X + 2f * m, measured.Y + 2f * m);
    }

    /// <summary>Whether a box (with room for its drop shadow) lies wholly outside the clip of a scroll view, so that
    /// drawing it would only cost fill the clip throws away. Measured on a circle around it, which rotation cannot
    /// move.</summary>
    private bool OutsideScissor(Vector2 pivot, Vector2 scale, Rectangle box, int clip)
    {
        if (clip < 0)
        {
            return false;
        }

        var s = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var far = MathF.Max(new Vector2(box.X, box.Y).Length(), new Vector2(box.X + box.Width, box.Y + box.Height).Length());
        far = MathF.Max(far, MathF.Max(new Vector2(box.X + box.Width, box.Y).Length(), new Vector2(box.X, box.Y + box.Height).Length()));
        var reach = (far + 24f) * MathF.Max(s.X, s.Y);
        var (x, y, w, h) = _clips[clip];
        return pivot.X + reach < x || pivot.X - reach > x + w || pivot.Y + reach < y || pivot.Y - reach > y + h;
    }

    /// <summary>Adds the clip of a scroll view (within its parent's) to the frame's clips and returns its index.</summary>
    private int PushScissor(UiCanvas canvas, RectTransform rect, int parent)
    {
        var low = canvas.CanvasToScreen(rect.LocalToCanvas(-rect.Pivot * rect.Size));
        var high = canvas.CanvasToScreen(rect.LocalToCanvas((Vector2.One - rect.Pivot) * rect.Size));
        var x0 = (int)MathF.Floor(MathF.Min(low.X, high.X));
        var y0 = (int)MathF.Floor(MathF.Min(low.Y, high.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(low.X, high.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(low.Y, high.Y));
        if (parent >= 0)
        {
            var (px, py, pw, ph) = _clips[parent];
            x0 = Math.Max(x0, px);
            y0 = Math.Max(y0, py);
            x1 = Math.Min(x1, px + pw);
            y1 = Math.Min(y1, py + ph);
        }

        _clips.Add((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        return _clips.Count - 1;
    }

    /// <summary>Switches the scissor to a clip of the frame (or none for -1) where it is not already.</summary>
    private void Clip(int index)
    {
        var want = index >= 0 ? _clips[index] : (-1, -1, -1, -1);
        if (want == _activeClip)
        {
            return;
        }

        if (_activeClip.W >= 0)
        {
            Raylib.EndScissorMode();
        }

        _activeClip = want;
        if (want.Item3 >= 0)
        {
            Raylib.BeginScissorMode(want.Item1, want.Item2 - _clipShift, want.Item3, want.Item4);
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
