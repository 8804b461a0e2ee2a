namespace Delvora.Engine.Physics;

/// <summary>The physics grid's cells: lists of colliders by cell (x, z). Cells in the area where colliders have been
/// filed so far live in one array, which grows to take in new cells up to <see cref="MaxSpan"/> cells a side, so the
/// movers' lookups each frame are plain index reads; cells beyond that (a collider sent far away) go to a dictionary.</summary>
internal sealed class ColliderCells
{
    /// <summary>Largest side of the array, in cells.</summary>
    public const int MaxSpan = 1024;

    private const int MARGIN = 16;

    private readonly Dictionary<long, List<Collider>> _far = [];
    private readonly Stack<List<Collider>> _free = new();
    private List<Collider>?[] _near = [];
    private int _x0, _z0, _width, _depth;

    /// <summary>The colliders filed in a cell, or null when none ever were (an empty list is possible).</summary>
    public List<Collider>? Find(int x, int z)
    {
        var dx = x - _x0;
        var dz = z - _z0;
        if ((uint)dx < (uint)_width && (uint)dz < (uint)_depth)
        {
            return _near[dx * _depth + dz];
        }

        return _far.Count > 0 && _far.TryGetValue(Key(x, z), out var list) ? list : null;
    }

    /// <summary>The list of a cell, made when the cell has none.</summary>
    public List<Collider> GetOrAdd(int x, int z)
    {
        if (!InArray(x, z) && !TryGrow(x, z))
        {
            var key = Key(x, z);
            if (!_far.TryGetValue(key, out var far))
            {
                far = _free.Count > 0 ? _free.Pop() : [];
                _far[key] = far;
            }

            return far;
        }

        var i = (x - _x0) * _depth + (z - _z0);
        return _near[i] ??= [];
    }

    /// <summary>A cell's list has become empty.</summary>
    public void Emptied(int x, int z)
    {
        if (!InArray(x, z) && _far.Remove(Key(x, z), out var list))
        {
            _free.Push(list);
        }
    }

    private bool InArray(int x, int z) => (uint)(x - _x0) < (uint)_width && (uint)(z - _z0) < (uint)_depth;

    /// <summary>Widens the array to take in cell (x, z), unless it would pass <see cref="MaxSpan"/>.</summary>
    private bool TryGrow(int x, int z)
    {
        long x0 = _width == 0 ? x : Math.Min(_x0, x);
        long z0 = _depth == 0 ? z : Math.Min(_z0, z);
        long x1 = _width == 0 ? x : Math.Max(_x0 + _width - 1L, x);
        long z1 = _depth == 0 ? z : Math.Max(_z0 + _depth - 1L, z);
        if (x1 - x0 + 1 > MaxSpan || z1 - z0 + 1 > MaxSpan)
        {
            return false;
        }

        // Some room around it, so that a collider walking out of the area does not grow the array cell by cell.
        x0 = Math.Max(x0 - MARGIN, Math.Max(int.MinValue, x1 + 1 - MaxSpan));
        z0 = Math.Max(z0 - MARGIN, Math.Max(int.MinValue, z1 + 1 - MaxSpan));
        x1 = Math.Min(x1 + MARGIN, Math.Min(int.MaxValue, x0 + MaxSpan - 1));
        z1 = Math.Min(z1 + MARGIN, Math.Min(int.MaxValue, z0 + MaxSpan - 1));
        var width = (int)(x1 - x0 + 1);
        var depth = (int)(z1 - z0 + 1);
        var near = new List<Collider>?[width * depth];
        for (var dx = 0; dx < _width; dx++)
        {
            Array.Copy(_near, dx * _depth, near, (_x0 + dx - x0) * depth + (_z0 - z0), _depth);
        }

        // Cells kept in the dictionary so far move into the array when it now covers them.
        (_near, _x0, _z0, _width, _depth) = (near, (int)x0, (int)z0, width, depth);
        if (_far.Count > 0)
        {
            foreach (var (key, list) in _far.ToArray())
            {
                var (fx, fz) = ((int)(key >> 32), (int)(uint)key);
                if (InArray(fx, fz))
                {
                    _near[(fx - _x0) * _depth + (fz - _z0)] = list;
                    _far.Remove(key);
                }
            }
        }

        return true;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
