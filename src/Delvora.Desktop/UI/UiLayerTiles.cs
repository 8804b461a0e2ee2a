using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>Which tiles of the screen a cached HUD layer covers, and which of them it covers with an opaque face, as
/// the fewest rectangles to lay over the screen: runs along each row, a run the same as the one above growing that one
/// down instead.</summary>
internal sealed class UiLayerTiles
{
    public const int TILE = 32;

    private const byte EMPTY = 0;
    private const byte COVERED = 1;
    private const byte OPAQUE = 2;

    private byte[] _mask = [];
    private int _width;
    private int _height;
    private int _cols;
    private int _rows;

    /// <summary>The covered tiles that are not opaque, as of the last <see cref="Finish"/>.</summary>
    public List<Rectangle> Blended { get; } = [];

    /// <summary>The opaque tiles, as of the last <see cref="Finish"/>.</summary>
    public List<Rectangle> Opaque { get; } = [];

    /// <summary>Starts over, nothing covered, on a screen of this size.</summary>
    public void Reset(int width, int height)
    {
        (_width, _height) = (width, height);
        _cols = (width + TILE - 1) / TILE;
        _rows = (height + TILE - 1) / TILE;
        if (_mask.Length != _cols * _rows)
        {
            _mask = new byte[_cols * _rows];
        }

        Array.Clear(_mask);
    }

    /// <summary>Marks the tiles that <paramref name="r"/> (screen pixels) touches as covered.</summary>
    public void Cover(Rectangle r)
    {
        var (x0, y0, x1, y1) = Span(MathF.Floor(r.X / TILE), MathF.Floor(r.Y / TILE),
            MathF.Ceiling((r.X + r.Width) / TILE), MathF.Ceiling((r.Y + r.Height) / TILE));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                _mask[y * _cols + x] = Math.Max(_mask[y * _cols + x], COVERED);
            }
        }
    }

    /// <summary>Marks the covered tiles that lie wholly within <paramref name="r"/>, an opaque face, as opaque. A tile at
    /// the screen's ragged right or bottom edge is not whole, and is never opaque.</summary>
    public void Solid(Rectangle r)
    {
        var (x0, y0, x1, y1) = Span(MathF.Ceiling(r.X / TILE), MathF.Ceiling(r.Y / TILE),
            MathF.Floor((r.X + r.Width) / TILE), MathF.Floor((r.Y + r.Height) / TILE));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (_mask[y * _cols + x] != EMPTY && (x + 1) * TILE <= _width && (y + 1) * TILE <= _height)
                {
                    _mask[y * _cols + x] = OPAQUE;
                }
            }
        }
    }

    /// <summary>Lays out <see cref="Blended"/> and <see cref="Opaque"/>.</summary>
    public void Finish()
    {
        Runs(COVERED, Blended);
        Runs(OPAQUE, Opaque);
    }

    private (int X0, int Y0, int X1, int Y1) Span(float x0, float y0, float x1, float y1) =>
        (Math.Clamp((int)x0, 0, _cols), Math.Clamp((int)y0, 0, _rows), Math.Clamp((int)x1, 0, _cols), Math.Clamp((int)y1, 0, _rows));

    private void Runs(byte kind, List<Rectangle> runs)
    {
        runs.Clear();
        for (var y = 0; y < _rows; y++)
        {
            var x = 0;
            while (x < _cols)
            {
                if (_mask[y * _cols + x] != kind)
                {
                    x++;
                    continue;
                }

                var start = x;
                while (x < _cols && _mask[y * _cols + x] == kind)
                {
                    x++;
                }

                var run = new Rectangle(start * TILE, y * TILE, Math.Min(x * TILE, _width) - start * TILE, Math.Min(TILE, _height - y * TILE));
                var merged = false;
                for (var i = runs.Count - 1; i >= 0 && runs[i].Y + runs[i].Height >= run.Y; i--)
                {
                    var above = runs[i];
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == run.Y)
                    {
                        runs[i] = above with { Height = above.Height + run.Height };
                        merged = true;
                        break;
                    }
                }

                if (!merged)
                {
                    runs.Add(run);
                }
            }
        }
    }
}
