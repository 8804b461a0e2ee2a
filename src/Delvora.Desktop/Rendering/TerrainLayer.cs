using System.Diagnostics;

namespace Delvora.Desktop.Rendering;

/// <summary>The settled terrain as one surface mesh per chunk of the grid, meshed again on the frame a column of
/// the chunk (or a border neighbour) changes.</summary>
public sealed class TerrainLayer : IDisposable
{
    private readonly Dictionary<(int X, int Z), SurfaceMesh> _meshes = [];
    private readonly List<(int X, int Z)> _dirty = [];
    private readonly List<SurfaceQuad> _quads = new(4096);
    private readonly TerrainMesher _mesher = new();
    private bool _disposed;

    public TerrainTracker Tracker { get; } = new();

    public int ChunkCount => _meshes.Count;

    public int QuadCount { get; private set; }

    /// <summary>Main-thread time of the last rebuild, with the upload.</summary>
    public double LastRebuildMs { get; private set; }

    public int LastRebuildChunks { get; private set; }

    /// <summary>Meshes the chunks changed since the last call.</summary>
    public void Rebuild()
    {
        var grid = Tracker.Grid;
        if (grid.DirtyCount == 0)
        {
            LastRebuildChunks = 0;
            LastRebuildMs = 0;
            return;
        }

        var start = Stopwatch.GetTimestamp();
        grid.TakeDirty(_dirty);
        foreach (var key in _dirty)
        {
            if (_meshes.Remove(key, out var old))
            {
                QuadCount -= old.QuadCount;
                old.Dispose();
            }

            _quads.Clear();
            _mesher.Build(grid, key.X * TerrainGrid.CHUNK, key.Z * TerrainGrid.CHUNK, TerrainGrid.CHUNK, TerrainGrid.CHUNK, _quads);
            if (_quads.Count > 0)
            {
                _meshes[key] = new SurfaceMesh(_quads);
                QuadCount += _quads.Count;
            }
        }

        LastRebuildChunks = _dirty.Count;
        LastRebuildMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Draw(WorldShader shader)
    {
        foreach (var mesh in _meshes.Values)
        {
            mesh.Draw(shader.Material);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var mesh in _meshes.Values)
        {
            mesh.Dispose();
        }

        _meshes.Clear();
    }
}
