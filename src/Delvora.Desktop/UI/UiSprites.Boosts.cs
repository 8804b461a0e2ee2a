/*
 * Draws small icons from raylib primitives at whatever centre and radius the caller gives, with
 * nothing loaded or kept between calls. DrawBoostIcon picks the painter by name; the painters
 * place their parts as fractions of the radius from the centre, y pointing down, so an icon scales
 * as a whole. Colours are multiplied by the caller's tint, which is how dimming reaches the parts.
 * There is no depth, so the order of calls decides what covers what: backs and rims come first,
 * badges last.
 */
using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The icons of the boosts, the bonus offers and the day timer.</summary>
internal sealed partial class UiSprites
{
    /// <summary>
    /// Returns false with nothing drawn when the name is not one of these, so the caller can tell
    /// an unknown name from a drawn icon. The match is exact, case included.
    /// </summary>
    private static bool DrawBoostIcon(string name, Vector2 c, float r, Color t)
    {
        switch (name)
        {
            case "thunder": Bolt(c, r, Mul(Hex(0xFFF3A0), t), Mul(Hex(0xB7791F), t)); return true;
            case "sky-breaker": SkyBreaker(c, r, t); return true;
            case "earth-breaker": EarthBreaker(c, r, t); return true;
            case "auto-collect": AutoCollect(c, r, t); return true;
            case "double-workers": DoubleWorkers(c, r, t); return true;
            case "boost": Boost(c, r, t); return true;
            // The coin is shrunk and moved left to make room for the badge: it spans -0.95r to
            // 0.65r across and the badge ends at 0.95r, so the pair stays within the radius.
            case "coins-x2": Coin(c - new Vector2(r * 0.15f, 0), r * 0.8f, t); Times2(c + new Vector2(r * 0.45f, r * 0.45f), r * 0.5f, t); return true;
            case "clock": Clock(c, r, t); return true;
            case "sun": SunDial(c, r, t); return true;
            case "gift-bolt": Gift(c, r * 0.9f, t); Bolt(c + new Vector2(r * 0.45f, -r * 0.4f), r * 0.5f, Mul(Hex(0xFFE066), t), Mul(Hex(0xB7791F), t)); return true;
            default: return false;
        }
    }

    /// <summary>A zigzag lightning bolt with a dark rim.</summary>
    private static void Bolt(Vector2 c, float r, Color fill, Color rim)
    {
        // Corners in order around the outline, in units of the radius. The outline is concave, so
        // Shape cuts it into four triangles by index; moving or reordering a corner means checking
        // those indices too.
        Vector2[] p =
        [
            new(0.25f, -1f), new(-0.55f, 0.12f), new(-0.02f, 0.12f), new(-0.3f, 1f), new(0.6f, -0.22f), new(0.06f, -0.22f),
        ];
        void Shape(float k, Vector2 off, Color col)
        {
            var q = new Vector2[p.Length];
            for (var i = 0; i < p.Length; i++)
            {
                q[i] = c + off + p[i] * r * k;
            }

            Tri(q[0], q[1], q[2], col);
            Tri(q[0], q[2], q[5], col);
            Tri(q[5], q[2], q[4], col);
            Tri(q[4], q[2], q[3], col);
        }

        // The rim is the same shape, larger and drawn first, so only its edge shows around the
        // fill. It reaches slightly past the radius: the bottom tip lies at 1.08r + 0.02r = 1.1r.
        Shape(1.08f, new Vector2(0, r * 0.02f), rim);
        Shape(0.9f, Vector2.Zero, fill);
    }

    /// <summary>A tall column whose top is broken off, its blocks tumbling, under a downward arrow.</summary>
    private static void SkyBreaker(Vector2 c, float r, Color t)
    {
        var stone = Mul(Hex(0xE8E2D0), t);
        var dark = Mul(Hex(0x6B6052), t);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.32f, c.Y - r * 0.05f, r * 0.64f, r * 0.95f), stone);
        Raylib.DrawLineEx(c + new Vector2(-r * 0.32f, r * 0.4f), c + new Vector2(r * 0.32f, r * 0.4f), r * 0.06f, dark);
        // With a zero origin the block turns about its top-left corner, which stays at the given
        // position; a negative angle turns it anticlockwise on screen.
        Raylib.DrawRectanglePro(new Rectangle(c.X - r * 0.62f, c.Y - r * 0.55f, r * 0.34f, r * 0.34f), Vector2.Zero, -20f, stone);
        Raylib.DrawRectanglePro(new Rectangle(c.X + r * 0.36f, c.Y - r * 0.8f, r * 0.3f, r * 0.3f), Vector2.Zero, 25f, stone);
        var white = Mul(Color.White, t);
        // The shaft runs to -0.35r, past the arrowhead's base at -0.42r, so no gap shows between
        // them.
        Raylib.DrawLineEx(c + new Vector2(0, -r), c + new Vector2(0, -r * 0.35f), r * 0.16f, white);
        Tri(c + new Vector2(-r * 0.26f, -r * 0.42f), c + new Vector2(r * 0.26f, -r * 0.42f), c + new Vector2(0, -r * 0.12f), white);
    }

    /// <summary>Ground cracked by a quake, with shock waves on both sides.</summary>
    private static void EarthBreaker(Vector2 c, float r, Color t)
    {
        var ground = Mul(Hex(0xE6C89A), t);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.9f, c.Y + r * 0.1f, r * 1.8f, r * 0.75f), 0.3f, 6, ground);
        var crack = Mul(Hex(0x5A3D1E), t);
        // The crack's heights run from 0.1 to 0.85, the top and bottom of the slab, so it splits
        // the ground right through.
        Vector2[] z = [new(-0.05f, 0.1f), new(0.12f, 0.35f), new(-0.1f, 0.55f), new(0.08f, 0.85f)];
        for (var i = 0; i < z.Length - 1; i++)
        {
            Raylib.DrawLineEx(c + z[i] * r, c + z[i + 1] * r, r * 0.1f, crack);
        }

        var white = Mul(Color.White, t);
        for (var i = 0; i < 2; i++)
        {
            var rr = r * (0.45f + i * 0.3f);
            // Angles grow clockwise from the right, as y points down: 200 to 250 is the upper
            // left, and 290 to 340 below mirrors it. The outer radii are 0.45r and 0.75r.
            Raylib.DrawRing(c + new Vector2(-r * 0.1f, -r * 0.05f), rr - r * 0.06f, rr, 200, 250, 10, white);
            Raylib.DrawRing(c + new Vector2(r * 0.1f, -r * 0.05f), rr - r * 0.06f, rr, 290, 340, 10, white);
        }
    }

    /// <summary>A coin pulled in by a magnet.</summary>
    private static void AutoCollect(Vector2 c, float r, Color t)
    {
        var red = Mul(Hex(0xE8413C), t);
        var steel = Mul(Hex(0xDADADA), t);
        var m = c + new Vector2(-r * 0.2f, -r * 0.15f);
        // 90 to 270 degrees is the left half, so the magnet opens to the right, towards the coin.
        // The steel tips are 0.36r high, the ring's thickness (0.68r - 0.32r), and continue its
        // two ends.
        Raylib.DrawRing(m, r * 0.32f, r * 0.68f, 90, 270, 24, red);
        Raylib.DrawRectangleRec(new Rectangle(m.X, m.Y - r * 0.68f, r * 0.32f, r * 0.36f), steel);
        Raylib.DrawRectangleRec(new Rectangle(m.X, m.Y + r * 0.32f, r * 0.32f, r * 0.36f), steel);
        Coin(c + new Vector2(r * 0.58f, r * 0.5f), r * 0.36f, t);
        var white = Mul(Color.White, t);
        Raylib.DrawLineEx(c + new Vector2(r * 0.3f, r * 0.05f), c + new Vector2(r * 0.48f, r * 0.18f), r * 0.07f, white);
        Raylib.DrawLineEx(c + new Vector2(r * 0.2f, r * 0.42f), c + new Vector2(r * 0.1f, r * 0.6f), r * 0.07f, white);
    }

    /// <summary>A worker and its bluish copy behind it.</summary>
    private static void DoubleWorkers(Vector2 c, float r, Color t)
    {
        // The copy goes first so that the front worker covers it.
        Worker(c + new Vector2(r * 0.32f, -r * 0.08f), r * 0.8f, t, Hex(0x6FA8FF), 1f);
        Worker(c + new Vector2(-r * 0.28f, r * 0.12f), r * 0.8f, t, Hex(0xF2B233), 1f);
        Times2(c + new Vector2(r * 0.55f, r * 0.62f), r * 0.42f, t);
    }

    /// <summary>Fast-forward chevrons.</summary>
    private static void Boost(Vector2 c, float r, Color t)
    {
        var col = Mul(Color.White, t);
        for (var i = 0; i < 2; i++)
        {
            // The step equals a chevron's width, so the first tip touches the second's base: they
            // span -0.7r to 0.02r and 0.02r to 0.74r.
            var x = c.X - r * 0.7f + i * r * 0.72f;
            Tri(new Vector2(x, c.Y - r * 0.7f), new Vector2(x, c.Y + r * 0.7f), new Vector2(x + r * 0.72f, c.Y), col);
        }
    }

    /// <summary>
    /// A round badge reading "×2", built from lines and an arc so that it needs no font.
    /// </summary>
    private static void Times2(Vector2 c, float r, Color t)
    {
        Raylib.DrawCircleV(c, r, Mul(Hex(0xE8413C), t));
        Raylib.DrawRing(c, r * 0.84f, r, 0, 360, 24, Mul(Color.White, t));
        var col = Mul(Color.White, t);
        var s = r * 0.22f;
        var x = c + new Vector2(-r * 0.32f, 0);
        Raylib.DrawLineEx(x - new Vector2(s, s), x + new Vector2(s, s), r * 0.14f, col);
        Raylib.DrawLineEx(x + new Vector2(-s, s), x + new Vector2(s, -s), r * 0.14f, col);
        var two = c + new Vector2(r * 0.32f, 0);
        // The bowl of the 2: 450 is 90 plus a full turn, which keeps the end above the start while
        // the arc sweeps from the top through the right to the bottom. The diagonal starts inside
        // this band, so the strokes join.
        Raylib.DrawRing(two + new Vector2(0, -s * 0.6f), s * 0.55f, s * 1.1f, 270, 450, 10, col);
        Raylib.DrawLineEx(two + new Vector2(s * 0.7f, -s * 0.2f), two + new Vector2(-s, s * 1.3f), r * 0.13f, col);
        Raylib.DrawLineEx(two + new Vector2(-s, s * 1.3f), two + new Vector2(s * 1.05f, s * 1.3f), r * 0.13f, col);
    }

    /// <summary>
    /// The hands are fixed at three o'clock; the icon does not show a real time.
    /// </summary>
    private static void Clock(Vector2 c, float r, Color t)
    {
        Raylib.DrawCircleV(c, r * 0.9f, Mul(Color.White, t));
        var ink = Mul(Hex(0x2B2B3A), t);
        Raylib.DrawRing(c, r * 0.74f, r * 0.9f, 0, 360, 24, ink);
        Raylib.DrawLineEx(c, c + new Vector2(0, -r * 0.55f), r * 0.14f, ink);
        Raylib.DrawLineEx(c, c + new Vector2(r * 0.4f, 0), r * 0.14f, ink);
    }

    private static void SunDial(Vector2 c, float r, Color t)
    {
        var ray = Mul(Hex(0xFFB020), t);
        for (var i = 0; i < 8; i++)
        {
            // Eight rays, 45 degrees apart; i = 1 points to the lower right.
            var a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(c + d * r * 0.55f, c + d * r * 0.95f, r * 0.16f, ray);
        }

        Raylib.DrawCircleV(c, r * 0.52f, Mul(Hex(0xFFD54A), t));
        Raylib.DrawLineEx(c, c + new Vector2(0, -r * 0.4f), r * 0.1f, Mul(Hex(0xB7791F), t));
    }
}
