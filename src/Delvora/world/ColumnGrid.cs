using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.World;

/// <summary>
/// The world's columns by cell and in the order they were built, with the search for the nearest free column (one
/// without a live worker). The rule of that search is a walk over all columns in creation order: the first free
/// column is the choice, and a later one replaces it when it is strictly nearer and the choice still has a block.
/// So the answer is the nearest free column (the earliest of equals), unless a column without blocks is the nearest
/// so far at its place in the walk, which then stays the choice.
/// </summary>
/// <remarks>The search reads rings of cells around the position, nearest first, and stops once no cell further out
/// can be nearer. Cells are grouped in square tiles that count their columns still in the world, so rings pass over
/// the mined-out parts of a late world a tile at a time. Columns without blocks, which live only until their shrink
/// ends, are kept in creation order for the walk's exception.</remarks>
public sealed class ColumnGrid
{
    private const int TILE_SHIFT = 3;
    private const int TILE = 1 << TILE_SHIFT;

    private readonly int _size;
    private readonly float _halfMap;
    private readonly Transform _origin;

    // Per cell, the order of the last column built there (-1: none); per column, the one built before it in its cell.
    private readonly int[] _cells;
    private readonly List<Cube> _columns = [];
    private readonly List<int> _cellOf = [];
    private readonly List<int> _builtBefore = [];
    private readonly Dictionary<Cube, int> _orders = new(ReferenceEqualityComparer.Instance);

    // Columns not yet gone, per tile of TILE × TILE cells.
    private readonly int[] _inTile;
    private readonly int _tilesPerSide;

    // Orders of columns without blocks, ascending; a column leaves when it is gone or has blocks again.
    private readonly List<int> _emptied = [];
    private readonly HashSet<int> _emptiedListed = [];

    /// <param name="size">Side of the grid in cells.</param>
    /// <param name="halfMap">Half the world's width: cell (x, z) is centred at (x + 0.5 − halfMap, z + 0.5 − halfMap)
    /// from <paramref name="origin"/>.</param>
    public ColumnGrid(int size, float halfMap, Transform origin)
    {
        _size = Math.Max(size, 0);
        _halfMap = halfMap;
        _origin = origin;
        _cells = new int[_size * _size];
        Array.Fill(_cells, -1);
        _tilesPerSide = (_size + TILE - 1) >> TILE_SHIFT;
        _inTile = new int[_tilesPerSide * _tilesPerSide];
    }

    /// <summary>The last column built in a cell, or null (it may read as destroyed).</summary>
    public Cube? Get(int x, int z) => Inside(x, z) && _cells[x * _size + z] is var order and >= 0 ? _columns[order] : null;

    /// <summary>Position of the centre of cell (x, z), relative to the world.</summary>
    public Vector3 CellPosition(int x, int z) => new(x + 0.5f - _halfMap, 0, z + 0.5f - _halfMap);

    /// <summary>Files a new column in a cell (the last in creation order). A cell built twice keeps both columns; the
    /// cell then names the later one.</summary>
    public void Add(Cube c, int x, int z)
    {
        if (!Inside(x, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {z}) is outside the {_size} x {_size} grid");
        }

        var order = _columns.Count;
        var cell = x * _size + z;
        _columns.Add(c);
        _cellOf.Add(cell);
        _builtBefore.Add(_cells[cell]);
        _cells[cell] = order;
        _orders.Add(c, order);
        _inTile[TileOf(x, z)]++;
    }

    /// <summary>A column has left the world.</summary>
    public void OnGone(Cube c)
    {
        if (_orders.Remove(c, out var order))
        {
            var cell = _cellOf[order];
            _inTile[TileOf(cell / _size, cell % _size)]--;
        }
    }

    /// <summary>A column has no block left (it stays in the world until its shrink ends).</summary>
    public void OnEmptied(Cube c)
    {
        if (!_orders.TryGetValue(c, out var order) || !_emptiedListed.Add(order))
        {
            return;
        }

        var i = _emptied.Count;
        while (i > 0 && _emptied[i - 1] > order)
        {
            i--;
        }

        _emptied.Insert(i, order);
    }

    /// <summary>The nearest free column to <paramref name="pos"/> by the walk's rule (see the type), or null when
    /// every column left has a worker.</summary>
    public Cube? Nearest(Vector3 pos)
    {
        if (_columns.Count == 0)
        {
            return null;
        }

        var (cx, cz) = NearestCell(pos);
        var choice = NearestBefore(pos, cx, cz, int.MaxValue, float.PositiveInfinity);
        if (choice < 0)
        {
            return null;
        }

        for (var i = 0; i < _emptied.Count; i++)
        {
            var order = _emptied[i];
            var h = _columns[order];
            if (h.IsDestroyed || h.Height != 0)
            {
                _emptiedListed.Remove(order);
                _emptied.RemoveAt(i--);
                continue;
            }

            if (order >= choice)
            {
                break;
            }

            // An empty column earlier than the nearest one is kept when no earlier free column is as near as it.
            if (Free(h) && NearestBefore(pos, cx, cz, order, Vector3.DistanceSquared(h.Transform.Position, pos)) < 0)
            {
                return h;
            }
        }

        return _columns[choice];
    }

    private static bool Free(Cube c) => !c.IsDestroyed && c.GameObject.ActiveSelf && !c.character.IsAlive();

    private bool Inside(int x, int z) => x >= 0 && z >= 0 && x < _size && z < _size;

    private int TileOf(int x, int z) => (x >> TILE_SHIFT) * _tilesPerSide + (z >> TILE_SHIFT);

    /// <summary>The cell that holds a position, or the cell of the grid's edge nearest to it.</summary>
    private (int X, int Z) NearestCell(Vector3 pos)
    {
        var origin = _origin.Position;
        var fx = MathF.Floor(pos.X - origin.X + _halfMap);
        var fz = MathF.Floor(pos.Z - origin.Z + _halfMap);
        return ((int)Math.Clamp(fx, 0, _size - 1), (int)Math.Clamp(fz, 0, _size - 1));
    }

    /// <summary>Lower bound of the squared distance from a point in or beyond the ring's centre cell to a cell of ring
    /// k, with a margin for rounding.</summary>
    private static float RingBound(int k) => k == 0 ? 0f : (k - 0.51f) * (k - 0.51f);

    /// <summary>The order of the free column built before <paramref name="beforeOrder"/>, within squared distance
    /// <paramref name="within"/> (inclusive), that is nearest (the earliest of equals), ignoring the exception for
    /// columns without blocks; −1 when there is none.</summary>
    private int NearestBefore(Vector3 pos, int cx, int cz, int beforeOrder, float within)
    {
        var best = within;
        var choice = -1;
        var kMax = Math.Max(Math.Max(cx, _size - 1 - cx), Math.Max(cz, _size - 1 - cz));
        for (var k = 0; k <= kMax && RingBound(k) <= best; k++)
        {
            var x0 = cx - k;
            var x1 = cx + k;
            var z0 = cz - k;
            var z1 = cz + k;
            // The ring's two rows at its x edges whole, and the two ends of the rows between.
            Row(x0, z0, z1);
            if (k > 0)
            {
                Row(x1, z0, z1);
                Side(z0, x0 + 1, x1 - 1);
                Side(z1, x0 + 1, x1 - 1);
            }
        }

        return choice;

        void Row(int x, int zFrom, int zTo)
        {
            if (x < 0 || x >= _size)
            {
                return;
            }

            for (var z = Math.Max(zFrom, 0); z <= Math.Min(zTo, _size - 1); z++)
            {
                if (_inTile[TileOf(x, z)] == 0)
                {
                    z |= TILE - 1;
                    continue;
                }

                Consider(x * _size + z);
            }
        }

        void Side(int z, int xFrom, int xTo)
        {
            if (z < 0 || z >= _size)
            {
                return;
            }

            for (var x = Math.Max(xFrom, 0); x <= Math.Min(xTo, _size - 1); x++)
            {
                if (_inTile[TileOf(x, z)] == 0)
                {
                    x |= TILE - 1;
                    continue;
                }

                Consider(x * _size + z);
            }
        }

        void Consider(int cell)
        {
            for (var order = _cells[cell]; order >= 0; order = _builtBefore[order])
            {
                var c = _columns[order];
                if (order >= beforeOrder || !Free(c))
                {
                    continue;
                }

                var d = Vector3.DistanceSquared(c.Transform.Position, pos);
                if (d < best || (d == best && (choice < 0 || order < choice)))
                {
                    choice = order;
                    best = d;
                }
            }
        }
    }
}
