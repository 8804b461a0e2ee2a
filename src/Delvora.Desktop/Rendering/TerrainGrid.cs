namespace Delvora.Desktop.Rendering;

/// <summary>The settled columns of the world by cell, in square chunks. Every change marks the chunks whose surface
/// it alters (its own, and a neighbour's when the cell lies on the chunk's border, whose sides it hides or shows);
/// <see cref="TakeDirty"/> hands them to be meshed again.</summary>
public sealed class TerrainGrid
{
    public const int CHUNK = 16;

    private readonly Dictionary<(int X, int Z), TerrainColumn?[]> _chunks = [];
    private readonly HashSet<(int X, int Z)> _dirty = [];

    public IEnumerable<(int X, int Z)> Chunks => _chunks.Keys;

    public int DirtyCount => _dirty.Count;

    /// <summary>A box around every column set since the grid was made or cleared (it does not shrink as they go), in
    /// world units, with a cell's margin; null while empty.</summary>
    public (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max)? Bounds { get; private set; }

    public static (int X, int Z) ChunkOf(int x, int z) => (FloorDiv(x), FloorDiv(z));

    public TerrainColumn? Get(int x, int z)
    {
        var key = ChunkOf(x, z);
        return _chunks.TryGetValue(key, out var cells) ? cells[Index(x, z, key)] : null;
    }

    /// <summary>Puts a column on a cell, or clears the cell with null.</summary>
    public void Set(int x, int z, TerrainColumn? column)
    {
        var key = ChunkOf(x, z);
        if (!_chunks.TryGetValue(key, out var cells))
        {
            if (column is null)
            {
                return;
            }

            cells = new TerrainColumn?[CHUNK * CHUNK];
            _chunks[key] = cells;
        }

        ref var cell = ref cells[Index(x, z, key)];
        if (cell == column)
        {
            return;
        }

        cell = column;
        _dirty.Add(key);
        if (column is { } c)
        {
            var min = new System.Numerics.Vector3(x - 1, c.Bottom, z - 1);
            var max = new System.Numerics.Vector3(x + 2, c.Top, z + 2);
            Bounds = Bounds is { } b
                ? (System.Numerics.Vector3.Min(b.Min, min), System.Numerics.Vector3.Max(b.Max, max))
                : (min, max);
        }

        var lx = x - key.X * CHUNK;
        var lz = z - key.Z * CHUNK;
        if (lx == 0)
        {
            MarkIfPresent((key.X - 1, key.Z));
        }
        else if (lx == CHUNK - 1)
        {
            MarkIfPresent((key.X + 1, key.Z));
        }

        if (lz == 0)
        {
            MarkIfPresent((key.X, key.Z - 1));
        }
        else if (lz == CHUNK - 1)
        {
            MarkIfPresent((key.X, key.Z + 1));
        }
    }

    /// <summary>Moves the chunks changed since the last call into <paramref name="into"/>.</summary>
    public void TakeDirty(List<(int X, int Z)> into)
    {
        into.Clear();
        into.AddRange(_dirty);
        _dirty.Clear();
    }

    public void Clear()
    {
        foreach (var key in _chunks.Keys)
        {
            _dirty.Add(key);
        }

        _chunks.Clear();
        Bounds = null;
    }

    private void MarkIfPresent((int X, int Z) key)
    {
        if (_chunks.ContainsKey(key))
        {
            _dirty.Add(key);
        }
    }

    private static int Index(int x, int z, (int X, int Z) key) => (z - key.Z * CHUNK) * CHUNK + (x - key.X * CHUNK);

    private static int FloorDiv(int v) => v >= 0 ? v / CHUNK : ((v + 1) / CHUNK) - 1;
}
