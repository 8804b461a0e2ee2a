namespace Delvora.Desktop.Rendering;

/// <summary>Turns the columns of a block of cells into the faces that can be seen: every top, and each side where it
/// rises above the neighbour's top (all of it over an empty cell); never a bottom, which the ground hides. Faces on
/// one plane with the same look are merged: tops into rectangles, sides into runs along the row.</summary>
public sealed class TerrainMesher
{
    private TerrainColumn?[] _cells = [];
    private bool[] _used = [];
    private int _stride;
    private int _x0;
    private int _z0;

    /// <summary>Appends the surface of the cells [x0, x0 + width) x [z0, z0 + depth) to <paramref name="output"/>.</summary>
    public void Build(TerrainGrid grid, int x0, int z0, int width, int depth, List<SurfaceQuad> output)
    {
        _x0 = x0;
        _z0 = z0;
        _stride = width + 2;
        var n = _stride * (depth + 2);
        if (_cells.Length < n)
        {
            _cells = new TerrainColumn?[n];
            _used = new bool[n];
        }

        for (var z = -1; z <= depth; z++)
        {
            for (var x = -1; x <= width; x++)
            {
                _cells[Slot(x, z)] = grid.Get(x0 + x, z0 + z);
            }
        }

        Tops(width, depth, output);
        SidesAlongZ(width, depth, 1, SurfaceQuad.Faces.PosX, output);
        SidesAlongZ(width, depth, -1, SurfaceQuad.Faces.NegX, output);
        SidesAlongX(width, depth, 1, SurfaceQuad.Faces.PosZ, output);
        SidesAlongX(width, depth, -1, SurfaceQuad.Faces.NegZ, output);
    }

    private int Slot(int x, int z) => (z + 1) * _stride + x + 1;

    private void Tops(int width, int depth, List<SurfaceQuad> output)
    {
        Array.Clear(_used, 0, _used.Length);
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                if (_used[Slot(x, z)] || _cells[Slot(x, z)] is not { } c)
                {
                    continue;
                }

                var x1 = x + 1;
                while (x1 < width && SameTop(c, x1, z))
                {
                    x1++;
                }

                var z1 = z + 1;
                while (z1 < depth && RowMatches(c, x, x1, z1))
                {
                    z1++;
                }

                for (var zz = z; zz < z1; zz++)
                {
                    for (var xx = x; xx < x1; xx++)
                    {
                        _used[Slot(xx, zz)] = true;
                    }
                }

                output.Add(new SurfaceQuad(SurfaceQuad.Faces.Top, 0, _x0 + x, _x0 + x1, _z0 + z, _z0 + z1, c.Top, c.Top,
                    c.Color, c.Bottom, c.Height, c.Tiling));
            }
        }
    }

    private bool SameTop(TerrainColumn c, int x, int z) =>
        !_used[Slot(x, z)] && _cells[Slot(x, z)] is { } o && o.Top == c.Top && o.Color == c.Color;

    private bool RowMatches(TerrainColumn c, int x0, int x1, int z)
    {
        for (var x = x0; x < x1; x++)
        {
            if (!SameTop(c, x, z))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The part of a column's side that the neighbour does not cover, or null.</summary>
    private static (float Y0, float Y1)? Exposed(TerrainColumn c, TerrainColumn? neighbour)
    {
        var y0 = c.Bottom;
        if (neighbour is { } nb && nb.Bottom <= c.Bottom)
        {
            y0 = MathF.Max(y0, nb.Top);
        }

        return y0 < c.Top ? (y0, c.Top) : null;
    }

    private static bool SameSide(TerrainColumn a, (float Y0, float Y1) ea, TerrainColumn b, (float Y0, float Y1) eb) =>
        ea == eb && a.Color == b.Color && a.Bottom == b.Bottom && a.Tiling == b.Tiling;

    /// <summary>Faces looking along X (their plane is X = const), merged into runs along Z.</summary>
    private void SidesAlongZ(int width, int depth, int dir, SurfaceQuad.Faces face, List<SurfaceQuad> output)
    {
        for (var x = 0; x < width; x++)
        {
            var z = 0;
            while (z < depth)
            {
                if (_cells[Slot(x, z)] is not { } c || Exposed(c, _cells[Slot(x + dir, z)]) is not { } e)
                {
                    z++;
                    continue;
                }

                var z1 = z + 1;
                while (z1 < depth && _cells[Slot(x, z1)] is { } o && Exposed(o, _cells[Slot(x + dir, z1)]) is { } eo
                       && SameSide(c, e, o, eo))
                {
                    z1++;
                }

                var plane = _x0 + x + (dir > 0 ? 1 : 0);
                output.Add(new SurfaceQuad(face, plane, _z0 + z, _z0 + z1, 0, 0, e.Y0, e.Y1, c.Color, c.Bottom, c.Height, c.Tiling));
                z = z1;
            }
        }
    }

    /// <summary>Faces looking along Z, merged into runs along X.</summary>
    private void SidesAlongX(int width, int depth, int dir, SurfaceQuad.Faces face, List<SurfaceQuad> output)
    {
        for (var z = 0; z < depth; z++)
        {
            var x = 0;
            while (x < width)
            {
                if (_cells[Slot(x, z)] is not { } c || Exposed(c, _cells[Slot(x, z + dir)]) is not { } e)
                {
                    x++;
                    continue;
                }

                var x1 = x + 1;
                while (x1 < width && _cells[Slot(x1, z)] is { } o && Exposed(o, _cells[Slot(x1, z + dir)]) is { } eo
                       && SameSide(c, e, o, eo))
                {
                    x1++;
                }

                var plane = _z0 + z + (dir > 0 ? 1 : 0);
                output.Add(new SurfaceQuad(face, plane, _x0 + x, _x0 + x1, 0, 0, e.Y0, e.Y1, c.Color, c.Bottom, c.Height, c.Tiling));
                x = x1;
            }
        }
    }
}
