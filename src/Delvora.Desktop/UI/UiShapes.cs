using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>Rounded rectangles as nine quads cut from one soft-edged disc texture (premultiplied white): the corners
/// from its quarters, the sides and the middle from its solid centre. A few vertices each and one texture for all,
/// where raylib's fans cost dozens of triangles apiece.</summary>
internal sealed class UiShapes : IDisposable
{
    private const int DISC = 128;

    private Texture2D _disc;
    private bool _loaded;

    /// <param name="from">Rows above this y are left out.</param>
    /// <param name="to">Rows below this y are left out.</param>
    public void RoundedRect(Rectangle rec, float radius, Color colour, float from = float.MinValue, float to = float.MaxValue)
    {
        if (rec.Width <= 0f || rec.Height <= 0f || colour.A == 0)
        {
            return;
        }

        if (!_loaded)
        {
            Load();
        }

        var r = Math.Clamp(radius, 0f, MathF.Min(rec.Width, rec.Height) / 2f);
        float x0 = rec.X, x1 = rec.X + r, x2 = rec.X + rec.Width - r, x3 = rec.X + rec.Width;
        float y0 = rec.Y, y1 = rec.Y + r, y2 = rec.Y + rec.Height - r, y3 = rec.Y + rec.Height;
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Span<float> xs = [x0, x1, x2, x3];
        Span<float> ys = [y0, y1, y2, y3];
        Span<float> us = [0f, 0.5f, 0.5f, 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var ya = MathF.Max(ys[j], from);
                var yb = MathF.Min(ys[j + 1], to);
                if (xs[i + 1] <= xs[i] || yb <= ya)
                {
                    continue;
                }

                // A row cut short keeps its texture coordinates where it is cut.
                var dv = (us[j + 1] - us[j]) / (ys[j + 1] - ys[j]);
                var va = us[j] + dv * (ya - ys[j]);
                var vb = us[j] + dv * (yb - ys[j]);
                Rlgl.TexCoord2f(us[i], va);
                Rlgl.Vertex2f(xs[i], ya);
                Rlgl.TexCoord2f(us[i], vb);
                Rlgl.Vertex2f(xs[i], yb);
                Rlgl.TexCoord2f(us[i + 1], vb);
                Rlgl.Vertex2f(xs[i + 1], yb);
                Rlgl.TexCoord2f(us[i + 1], va);
                Rlgl.Vertex2f(xs[i + 1], ya);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void Load()
    {
        _loaded = true;
        var image = Raylib.GenImageColor(DISC, DISC, new Color(0, 0, 0, 0));
        var pixels = (Color*)image.Data;
        const float half = DISC / 2f;
        for (var y = 0; y < DISC; y++)
        {
            for (var x = 0; x < DISC; x++)
            {
                var dx = x + 0.5f - half;
                var dy = y + 0.5f - half;
                var a = (byte)(Math.Clamp(half - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f) * 255f);
                pixels[y * DISC + x] = new Color(a, a, a, a);
            }
        }

        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadTexture(_disc);
            _loaded = false;
        }
    }
}
