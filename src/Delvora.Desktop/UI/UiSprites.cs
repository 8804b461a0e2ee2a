/*
 * Turns an icon name into pixels from the first source that has it: an image file, a cell of a
 * shared atlas, or shapes drawn on the spot. Draw tries these in order, and with Cached on it
 * queues a name that has no cell yet while still drawing its shapes directly. Prepare empties that
 * queue into the atlas, so it has to run before the draws that are to use the new cells. Shapes
 * picks a painter by name; painters work only from a centre, a radius and a tint, which lets the
 * same code serve both screen and atlas.
 */
using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The HUD's icons, drawn from shapes into a box given in the current drawing space (y down): coins, the
/// camera and menu buttons, the video badge and padlock, one picture per upgrade. A PNG named like the sprite under
/// resources/Ui replaces the drawn one.</summary>
internal sealed partial class UiSprites : IDisposable
{
    /// <summary>Side of one drawn icon in the cache, in texels; the icon's radius is 1 / <see cref="CELL_SPAN"/> of it.</summary>
    private const int CELL = 192;

    /// <summary>Icons reach a little past their radius (drop shadows, handles): each cell spans 2.5 radii.</summary>
    private const float CELL_SPAN = 2.5f;

    /// <summary>
    /// Eight by eight cells of 192 texels make an atlas of 1536 by 1536 with room for 64 icons.
    /// </summary>
    private const int CELLS_PER_ROW = 8;

    private readonly string _folder;
    /// <summary>
    /// Loaded image files by sprite name. A null value records that no usable file was found, so
    /// the disk is not asked again.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = [];
    /// <summary>
    /// Atlas slot by sprite name, counted from 0 along the rows. Slots are given out in order and
    /// not reused, so the count is also the next free slot.
    /// </summary>
    private readonly Dictionary<string, int> _cells = [];
    /// <summary>
    /// Names Draw has asked for that have no slot yet; being a set, it holds a name once however
    /// often it is drawn in a frame.
    /// </summary>
    private readonly HashSet<string> _pending = [];
    private RenderTexture2D _atlas;
    private bool _atlasLoaded;

    public UiSprites(string resourcesRoot) => _folder = Path.Combine(resourcesRoot, "Ui");

    /// <summary>Drawn icons are cached once each in a texture (premultiplied) and drawn from it as one quad.</summary>
    public bool Cached { get; set; }

    /// <summary>Draws the icons first asked for in the last frame into the cache. Call outside any other texture mode
    /// and matrix changes (at the start of the HUD).</summary>
    public void Prepare()
    {
        // Leaving here spares the switch of render target in frames that bring no new icon.
        if (_pending.Count == 0)
        {
            return;
        }

        if (!_atlasLoaded)
        {
            _atlas = Raylib.LoadRenderTexture(CELL * CELLS_PER_ROW, CELL * CELLS_PER_ROW);
            // An id of 0 means the render texture could not be made. Caching is then turned off
            // and the queue dropped, so Draw goes on with direct shapes instead of sampling a
            // missing atlas.
            _atlasLoaded = _atlas.Id != 0;
            if (!_atlasLoaded)
            {
                _pending.Clear();
                Cached = false;
                return;
            }

            Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Bilinear);
            // The atlas is cleared only when it is created. Later passes add cells beside the old
            // ones, so a clear in the main pass would wipe icons that _cells still points to.
            Raylib.BeginTextureMode(_atlas);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }

        Raylib.BeginTextureMode(_atlas);
        // Straight colours in, premultiplied texels out.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        // The custom mode takes the factors set just before it, so the two calls must keep this
        // order.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var name in _pending)
        {
            var slot = _cells.Count;
            // Draw stops queueing once cells and queue together reach 64; this check keeps the
            // slot inside the atlas in any case.
            if (slot >= CELLS_PER_ROW * CELLS_PER_ROW)
            {
                break;
            }

            // Slot 10, for example, is column 2 of row 1, so its cell starts at x = 384, y = 192.
            var x = slot % CELLS_PER_ROW * CELL;
            var y = slot / CELLS_PER_ROW * CELL;
            // 192 / 2.5 gives a radius of 76.8 texels; Draw multiplies by the same span to get
            // back to the asked size.
            var r = CELL / CELL_SPAN;
            // White leaves the icon's own colours as they are, so one cell serves any tint given
            // later to Draw.
            Shapes(name, new Vector2(x + CELL / 2f, y + CELL / 2f), r, Color.White);
            _cells[name] = slot;
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _pending.Clear();
    }

    public void Dispose()
    {
        if (_atlasLoaded)
        {
            Raylib.UnloadRenderTexture(_atlas);
            _atlasLoaded = false;
        }

        // Names without a file are stored as null and own nothing to unload.
        foreach (var t in _textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        _textures.Clear();
    }

    /// <summary>
    /// An image file is stretched over the whole box, while a drawn icon keeps its proportions: it
    /// is centred, with half the shorter side as its radius.
    /// </summary>
    public void Draw(string name, Rectangle box, Color tint)
    {
        if (Texture(name) is { } texture)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), box, Vector2.Zero, 0f, tint);
            return;
        }

        var c = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        var r = MathF.Min(box.Width, box.Height) / 2f;
        if (Cached)
        {
            if (_cells.TryGetValue(name, out var slot))
            {
                // For slot 10 the source starts at y = 192, which the flip below turns into 1536 -
                // 192 - 192 = 1152.
                var src = new Rectangle(slot % CELLS_PER_ROW * CELL, slot / CELLS_PER_ROW * CELL, CELL, CELL);
                // Render textures are stored upside down.
                src.Y = _atlas.Texture.Height - src.Y - CELL;
                // A negative height makes raylib read the cell bottom to top, which turns the icon
                // upright again.
                src.Height = -CELL;
                // The quad covers the full cell, margin included, so it can be larger than the
                // box: a 40 by 30 box gives r = 15 and a side of 37.5.
                var side = r * CELL_SPAN;
                Raylib.DrawTexturePro(_atlas.Texture, src, new Rectangle(c.X - side / 2f, c.Y - side / 2f, side, side),
                    Vector2.Zero, 0f, tint);
                return;
            }

            // Once all 64 places are taken or promised, further names are not queued and keep
            // being drawn from shapes each time.
            if (_cells.Count + _pending.Count < CELLS_PER_ROW * CELLS_PER_ROW)
            {
                _pending.Add(name);
            }
        }

        Shapes(name, c, r, tint);
    }

    /// <summary>
    /// Names are matched exactly, case included. The worker icons share one figure and differ in
    /// body colour, size and headgear.
    /// </summary>
    private static void Shapes(string name, Vector2 c, float r, Color tint)
    {
        switch (name)
        {
            case "coin": Coin(c, r, tint); break;
            case "relic": Relic(c, r, tint); break;
            case "gear": Gear(c, r, tint); break;
            case "gift": Gift(c, r, tint); break;
            case "zoom-in": Magnifier(c, r, tint, plus: true); break;
            case "zoom-out": Magnifier(c, r, tint, plus: false); break;
            case "rotate": Rotate(c, r, tint); break;
            case "video": Video(c, r, tint); break;
            case "lock": Padlock(c, r, tint); break;
            case "close": Cross(c, r, tint); break;
            case "pickaxe": Pickaxe(c, r, tint); break;
            case "speed": Speed(c, r, tint); break;
            case "spawn": Spawn(c, r, tint); break;
            case "capacity": Capacity(c, r, tint); break;
            case "finger": Finger(c, r, tint); break;
            case "area": Area(c, r, tint); break;
            case "miner": Worker(c, r, tint, Hex(0xF2B233), 1f); break;
            case "rusher": Worker(c, r, tint, Hex(0x4FC3F7), 0.85f); break;
            case "big": Worker(c, r, tint, Hex(0xE57373), 1.15f); break;
            case "witch": Worker(c, r, tint, Hex(0x9C6ADE), 1f, hat: true); break;
            case "wizard": Worker(c, r, tint, Hex(0x3F6FD8), 1f, hat: true); break;
            case "golem": Worker(c, r, tint, Hex(0x9E9E9E), 1.2f); break;
            default:
                // A name not listed above is offered to DrawBoostIcon; if that returns false, a
                // plain disc marks the place.
                if (!DrawBoostIcon(name, c, r, tint))
                {
                    Raylib.DrawCircleV(c, r * 0.6f, Mul(Color.White, tint));
                }

                break;
        }
    }

    /// <summary>
    /// Looks a name up on disk the first time and remembers the outcome, found or not, until
    /// Dispose. A file added while the program runs is therefore not noticed for a name already
    /// asked for.
    /// </summary>
    private Texture2D? Texture(string name)
    {
        if (_textures.TryGetValue(name, out var cached))
        {
            return cached;
        }

        Texture2D? texture = null;
        var file = FlagFile(name) ?? Path.Combine(_folder, name + ".png");
        // Names with a slash, backslash or dot are refused unless FlagFile has recognised them,
        // since its names contain slashes by design.
        if (name.Length > 0 && (FlagFile(name) is not null || name.IndexOfAny(['/', '\\', '.']) < 0) && File.Exists(file))
        {
            var image = Raylib.LoadImage(file);
            // Premultiplying happens at load, so the value of Cached at the first request for a
            // name settles it for that texture. Set Cached before drawing.
            if (Cached)
            {
                Raylib.ImageAlphaPremultiply(ref image);
            }

            var t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // A file that could not be read or uploaded gives id 0 and counts as missing, so Draw
            // falls back to the drawn icon.
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
        }

        _textures[name] = texture;
        return texture;
    }

    /// <summary>A language flag ("Sprites/I18n/FR") under the resources, or null for any other name.</summary>
    private string? FlagFile(string name)
    {
        const string prefix = "Sprites/I18n/";
        if (!name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var code = name[prefix.Length..];
        // "Sprites/I18n/FR" yields FR.png in Sprites/I18n beside the Ui folder. A code must be 1
        // to 8 ASCII letters or digits, so "en-GB" gives null for its hyphen and Texture then
        // refuses it for its slashes.
        return code.Length is > 0 and <= 8 && code.All(char.IsAsciiLetterOrDigit)
            ? Path.Combine(Path.GetDirectoryName(_folder)!, "Sprites", "I18n", code + ".png")
            : null;
    }

    /// <summary>A triangle whatever its winding (raylib drops clockwise ones).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The cross product is negative when the corners run counter-clockwise on a y-down screen,
        // the order raylib draws. (0,0), (0,1), (1,0) gives -1 and is passed on as it is;
        // otherwise b and c are swapped.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0)
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
        else
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
    }

    /// <summary>
    /// Each cast keeps the low byte: 0xF2B233 becomes 242, 178, 51, fully opaque.
    /// </summary>
    private static Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    /// <summary>
    /// Multiplies channel by channel with 255 as one, rounding down: alpha 170 under a tint alpha
    /// of 128 gives 85. The products are computed as int, so they do not overflow a byte.
    /// </summary>
    internal static Color Mul(Color a, Color b) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Painted back to front: the dark edge first, shifted down by 0.08 r so that it shows as a rim
    /// below the face.
    /// </summary>
    private static void Coin(Vector2 c, float r, Color t)
    {
        Raylib.DrawCircleV(c + new Vector2(0, r * 0.08f), r, Mul(Hex(0xB8741A), t));
        Raylib.DrawCircleV(c, r, Mul(Hex(0xF7B928), t));
        Raylib.DrawCircleV(c, r * 0.74f, Mul(Hex(0xFFD54A), t));
        Raylib.DrawRing(c, r * 0.74f, r * 0.8f, 0, 360, 40, Mul(Hex(0xE09A1B), t));
        Star(c, r * 0.46f, Mul(Hex(0xF2A91F), t));
        Raylib.DrawCircleSector(c - new Vector2(r * 0.32f, r * 0.38f), r * 0.16f, 0, 360, 16,
            Mul(new Color(255, 255, 255, 170), t));
    }

    /// <summary>A cut purple gem: the perks' currency.</summary>
    private static void Relic(Vector2 c, float r, Color t)
    {
        // Places a point in units of the radius from the centre; negative y is up.
        Vector2 P(float x, float y) => c + (r * new Vector2(x, y));
        var (crownL, crownR, girdleL, girdleR, tip) = (P(-0.42f, -0.72f), P(0.42f, -0.72f), P(-0.9f, -0.2f), P(0.9f, -0.2f), P(0f, 0.9f));
        Tri(girdleL, girdleR, tip, Mul(Hex(0x5B2E9E), t));
        Tri(P(-0.3f, -0.2f), P(0.3f, -0.2f), tip, Mul(Hex(0x7B4FC9), t));
        // The crown is a four-sided shape, split along the line from crownL to girdleR into two
        // triangles of one colour.
        Tri(crownL, crownR, girdleR, Mul(Hex(0xA37BE8), t));
        Tri(crownL, girdleR, girdleL, Mul(Hex(0xA37BE8), t));
        Tri(crownL, P(0f, -0.72f), P(-0.3f, -0.2f), Mul(Hex(0xD4BCFF), t));
    }

    private static void Star(Vector2 c, float r, Color color)
    {
        for (var i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart, starting straight up at -90. The inner corners lie 36
            // degrees to either side, so tips 0 and 1 share the corner at -54 and the star closes
            // without gaps.
            var a0 = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            var tip = c + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var l = c + r * 0.42f * new Vector2(MathF.Cos(a0 - MathF.PI / 5f), MathF.Sin(a0 - MathF.PI / 5f));
            var rr = c + r * 0.42f * new Vector2(MathF.Cos(a0 + MathF.PI / 5f), MathF.Sin(a0 + MathF.PI / 5f));
            Tri(tip, l, rr, color);
            Tri(c, rr, l, color);
        }
    }

    private static void Gear(Vector2 c, float r, Color t)
    {
        var col = Mul(Color.White, t);
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            // The origin is half the bar's size, so it turns about its middle and sticks out as a
            // tooth on both sides. The teeth reach 0.95 r, past the 0.72 r disc drawn over them.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, r * 0.36f, r * 1.9f), new Vector2(r * 0.18f, r * 0.95f), a, col);
        }

        Raylib.DrawCircleV(c, r * 0.72f, col);
        Raylib.DrawCircleV(c, r * 0.3f, Mul(Hex(0x5B6478), t));
    }

    private static void Gift(Vector2 c, float r, Color t)
    {
        var box = Mul(Color.White, t);
        var ribbon = Mul(Hex(0xFFD54A), t);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.8f, c.Y - r * 0.15f, r * 1.6f, r * 1.05f), 0.15f, 6, box);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.95f, c.Y - r * 0.5f, r * 1.9f, r * 0.42f), 0.3f, 6, box);
        // The ribbon runs from the lid's top at -0.5 r to the box's bottom at 0.9 r. This call
        // takes whole pixels, so below a radius of about 3.6 the ribbon's width is cut to 0.
        Raylib.DrawRectangle((int)(c.X - r * 0.14f), (int)(c.Y - r * 0.5f), (int)(r * 0.28f), (int)(r * 1.4f), ribbon);
        Raylib.DrawCircleV(c + new Vector2(-r * 0.3f, -r * 0.68f), r * 0.26f, ribbon);
        Raylib.DrawCircleV(c + new Vector2(r * 0.3f, -r * 0.68f), r * 0.26f, ribbon);
    }

    private static void Magnifier(Vector2 c, float r, Color t, bool plus)
    {
        var col = Mul(Color.White, t);
        var lens = c + new Vector2(-r * 0.15f, -r * 0.15f);
        Raylib.DrawRing(lens, r * 0.5f, r * 0.7f, 0, 360, 40, col);
        // The handle starts about 0.71 r from the lens centre, right at the ring's outer edge of
        // 0.7 r.
        Raylib.DrawLineEx(lens + new Vector2(r * 0.5f, r * 0.5f), c + new Vector2(r * 0.9f, r * 0.9f), r * 0.28f, col);
        Raylib.DrawRectangleRec(new Rectangle(lens.X - r * 0.32f, lens.Y - r * 0.08f, r * 0.64f, r * 0.16f), col);
        if (plus)
        {
            Raylib.DrawRectangleRec(new Rectangle(lens.X - r * 0.08f, lens.Y - r * 0.32f, r * 0.16f, r * 0.64f), col);
        }
    }

    private static void Rotate(Vector2 c, float r, Color t)
    {
        var col = Mul(Color.White, t);
        // raylib's angles run clockwise on screen from the right, so the arc leaves a quarter open
        // between 300 and 30 degrees.
        Raylib.DrawRing(c, r * 0.55f, r * 0.78f, 30, 300, 40, col);
        var a = 300f * MathF.PI / 180f;
        // 0.665 r is the middle of the ring's band from 0.55 to 0.78, which centres the arrowhead
        // on the stroke. dir follows the circle onwards into the gap, and side points outwards.
        var tip = c + r * 0.665f * new Vector2(MathF.Cos(a), MathF.Sin(a));
        var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var side = new Vector2(MathF.Cos(a), MathF.Sin(a));
        Tri(tip + dir * r * 0.42f, tip - side * r * 0.34f, tip + side * r * 0.34f, col);
        Tri(tip + dir * r * 0.42f, tip + side * r * 0.34f, tip - side * r * 0.34f, col);
    }

    private static void Video(Vector2 c, float r, Color t)
    {
        Raylib.DrawCircleV(c + new Vector2(0, r * 0.06f), r, Mul(new Color(0, 0, 0, 90), t));
        Raylib.DrawCircleV(c, r, Mul(Hex(0xE8413C), t));
        Raylib.DrawRing(c, r * 0.86f, r, 0, 360, 40, Mul(Color.White, t));
        var col = Mul(Color.White, t);
        // The triangle reaches further right than left, but its corners average about -0.03 r, so
        // its weight sits near the middle of the disc.
        var a = c + new Vector2(-r * 0.28f, -r * 0.42f);
        var b = c + new Vector2(-r * 0.28f, r * 0.42f);
        var d = c + new Vector2(r * 0.46f, 0);
        Tri(a, b, d, col);
        Tri(a, d, b, col);
    }

    /// <summary>The ad card's close mark: two strokes from corner to corner, white under the tint.</summary>
    private static void Cross(Vector2 c, float r, Color t)
    {
        var a = r * 0.5f;
        var col = Mul(Color.White, t);
        Raylib.DrawLineEx(c + new Vector2(-a, -a), c + new Vector2(a, a), r * 0.2f, col);
        Raylib.DrawLineEx(c + new Vector2(a, -a), c + new Vector2(-a, a), r * 0.2f, col);
    }

    private static void Padlock(Vector2 c, float r, Color t)
    {
        var col = Mul(Hex(0xFFD54A), t);
        // 180 to 360 degrees is the upper half of the ring; its ends stop at -0.2 r, exactly where
        // the body begins.
        Raylib.DrawRing(c + new Vector2(0, -r * 0.2f), r * 0.38f, r * 0.56f, 180, 360, 24, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.7f, c.Y - r * 0.2f, r * 1.4f, r * 1.05f), 0.25f, 6, col);
        Raylib.DrawCircleV(c + new Vector2(0, r * 0.25f), r * 0.14f, Mul(Hex(0x6B4A10), t));
    }

    private static void Pickaxe(Vector2 c, float r, Color t)
    {
        Raylib.DrawLineEx(c + new Vector2(-r * 0.7f, r * 0.8f), c + new Vector2(r * 0.35f, -r * 0.35f), r * 0.22f, Mul(Hex(0x9B6A3C), t));
        var steel = Mul(Color.White, t);
        // The head is an arc of a large circle centred below the icon's middle. 215 to 325 degrees
        // is symmetric about straight up, and its top lies at 0.45 r - 1.2 r = -0.75 r.
        Raylib.DrawRing(c + new Vector2(r * 0.05f, r * 0.45f), r * 0.95f, r * 1.2f, 215, 325, 24, steel);
    }

    private static void Speed(Vector2 c, float r, Color t)
    {
        var col = Mul(Color.White, t);
        // Outline of a lightning bolt, corner by corner. It is not convex, so it is cut by hand
        // into four triangles that all meet at p[2]; moving a point means checking that cut.
        var p = new[]
        {
            c + new Vector2(r * 0.2f, -r), c + new Vector2(-r * 0.55f, r * 0.15f), c + new Vector2(-r * 0.02f, r * 0.15f),
            c + new Vector2(-r * 0.25f, r), c + new Vector2(r * 0.6f, -r * 0.2f), c + new Vector2(r * 0.05f, -r * 0.2f),
        };
        Tri(p[0], p[1], p[2], col);
        Tri(p[0], p[2], p[5], col);
        Tri(p[5], p[2], p[4], col);
        Tri(p[4], p[2], p[3], col);
    }

    private static void Spawn(Vector2 c, float r, Color t)
    {
        var col = Mul(Color.White, t);
        Tri(c + new Vector2(0, -r * 0.9f), c + new Vector2(-r * 0.9f, -r * 0.05f), c + new Vector2(r * 0.9f, -r * 0.05f), col);
        // The walls start 0.05 r above the roof's lower edge, so no seam shows between them.
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.62f, c.Y - r * 0.1f, r * 1.24f, r * 0.95f), col);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.18f, c.Y + r * 0.35f, r * 0.36f, r * 0.5f), Mul(Hex(0x2F7FC1), t));
    }

    private static void Capacity(Vector2 c, float r, Color t)
    {
        var col = Mul(Color.White, t);
        // The handle's ends reach 0.05 r into the bag drawn over them, which keeps the two joined.
        Raylib.DrawRing(c + new Vector2(0, -r * 0.45f), r * 0.22f, r * 0.36f, 180, 360, 16, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.75f, c.Y - r * 0.5f, r * 1.5f, r * 1.35f), 0.35f, 8, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.45f, c.Y + r * 0.05f, r * 0.9f, r * 0.45f), 0.3f, 6, Mul(Hex(0x2F7FC1), t));
    }

    private static void Finger(Vector2 c, float r, Color t)
    {
        var col = Mul(Color.White, t);
        // The arc spans 70 degrees to either side of straight up, around a point near the
        // fingertip.
        Raylib.DrawRing(c + new Vector2(0, -r * 0.45f), r * 0.38f, r * 0.5f, 200, 340, 20, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.18f, c.Y - r * 0.55f, r * 0.36f, r * 1.0f), 1f, 8, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.5f, c.Y + r * 0.05f, r * 1.0f, r * 0.85f), 0.45f, 8, col);
    }

    private static void Area(Vector2 c, float r, Color t)
    {
        var col = Mul(Color.White, t);
        Raylib.DrawRing(c, r * 0.78f, r * 0.95f, 0, 360, 40, col);
        Raylib.DrawRing(c, r * 0.42f, r * 0.58f, 0, 360, 32, col);
        Raylib.DrawCircleV(c, r * 0.2f, col);
    }

    private static void Worker(Vector2 c, float r, Color t, Color body, float size, bool hat = false)
    {
        // Scaling the radius here resizes every part about the same centre, so the offsets below
        // need no size of their own.
        r *= size;
        var skin = Mul(Hex(0xFFD9B0), t);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.5f, c.Y - r * 0.05f, r, r * 0.85f), 0.35f, 6, Mul(body, t));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.38f, c.Y - r * 0.8f, r * 0.76f, r * 0.7f), 0.3f, 6, skin);
        // The eyes are cut to whole pixels, so they vanish when the scaled radius is below 10.
        Raylib.DrawRectangle((int)(c.X - r * 0.2f), (int)(c.Y - r * 0.55f), (int)(r * 0.1f), (int)(r * 0.14f), Mul(Hex(0x222222), t));
        Raylib.DrawRectangle((int)(c.X + r * 0.1f), (int)(c.Y - r * 0.55f), (int)(r * 0.1f), (int)(r * 0.14f), Mul(Hex(0x222222), t));
        if (hat)
        {
            // The hat takes the body's colour, while the helmet in the other branch is the same
            // yellow for every worker.
            Tri(c + new Vector2(0, -r * 1.3f), c + new Vector2(-r * 0.55f, -r * 0.72f), c + new Vector2(r * 0.55f, -r * 0.72f), Mul(body, t));
        }
        else
        {
            Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.45f, c.Y - r * 0.95f, r * 0.9f, r * 0.3f), 0.5f, 6, Mul(Hex(0xF2C94C), t));
        }
    }
}
