using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>The settled terrain's visible surface, meshed chunk by chunk of the grid on the frame a column of the
/// chunk (or a border neighbour) changes, and drawn in as few calls as the quads fit in meshes (one for any world of
/// today's sizes). The meshes make one run of quads; each chunk owns a stretch of it with some room to grow, is
/// written there again when it changes, and fills what it does not use with empty quads. The stretches are laid out
/// again when one outgrows its room or too much of the run is empty. Only the stretches written since the last frame
/// are sent to the GL.</summary>
public sealed class TerrainLayer : IDisposable
{
    private readonly int _pageQuads;
    private readonly Dictionary<(int X, int Z), Stretch> _stretches = [];
    private readonly List<(int X, int Z)> _dirty = [];
    private readonly List<Page> _pages = [];
    private readonly TerrainMesher _mesher = new();
    private int _end;
    private bool _disposed;

    /// <param name="pageQuads">Quads each mesh holds (the 16-bit index limit; smaller in tests).</param>
    public TerrainLayer(int pageQuads = QuadMesh.MAX_QUADS)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageQuads, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pageQuads, QuadMesh.MAX_QUADS);
        _pageQuads = pageQuads;
    }

    public TerrainTracker Tracker { get; } = new();

    /// <summary>Chunks that show any face.</summary>
    public int ChunkCount { get; private set; }

    public int QuadCount { get; private set; }

    /// <summary>Meshes the terrain is drawn from, one draw call each.</summary>
    public int MeshCount => (_end + _pageQuads - 1) / _pageQuads;

    /// <summary>Meshes the chunks changed since the last call into the run of quads; touches no GL (see
    /// <see cref="Upload"/>).</summary>
    public void Rebuild()
    {
        var grid = Tracker.Grid;
        if (grid.DirtyCount == 0)
        {
            return;
        }

        grid.TakeDirty(_dirty);
        var relayout = false;
        foreach (var key in _dirty)
        {
            if (!_stretches.TryGetValue(key, out var stretch))
            {
                stretch = new Stretch();
                _stretches[key] = stretch;
            }

            QuadCount -= stretch.Quads.Count;
            ChunkCount -= stretch.Quads.Count > 0 ? 1 : 0;
            stretch.Quads.Clear();
            _mesher.Build(grid, key.X * TerrainGrid.CHUNK, key.Z * TerrainGrid.CHUNK, TerrainGrid.CHUNK, TerrainGrid.CHUNK, stretch.Quads);
            QuadCount += stretch.Quads.Count;
            ChunkCount += stretch.Quads.Count > 0 ? 1 : 0;
            if (stretch.Quads.Count > stretch.Room)
            {
                relayout = true;
            }
            else if (!relayout)
            {
                Write(stretch);
            }
        }

        // Mined away, the chunks leave more and more empty room behind.
        if (relayout || _end > 2 * QuadCount + 256)
        {
            Relayout();
        }
    }

    /// <summary>Sends what <see cref="Rebuild"/> wrote to the GL.</summary>
    public void Upload()
    {
        foreach (var page in _pages)
        {
            if (page.DirtyTo <= page.DirtyFrom)
            {
                continue;
            }

            if (!page.Uploaded)
            {
                var mesh = page.Mesh;
                Raylib.UploadMesh(ref mesh, true);
                page.Mesh = mesh;
                page.Uploaded = true;
            }
            else
            {
                QuadMesh.Update(page.Mesh, page.DirtyFrom, page.DirtyTo - page.DirtyFrom);
            }

            (page.DirtyFrom, page.DirtyTo) = (int.MaxValue, 0);
        }
    }

    /// <summary>Uploads what changed, then draws the whole surface.</summary>
    public void Draw(WorldShader shader)
    {
        Upload();
        for (var p = 0; p < MeshCount; p++)
        {
            var mesh = _pages[p].Mesh;
            mesh.TriangleCount = Math.Min(_pageQuads, _end - p * _pageQuads) * 2;
            Raylib.DrawMesh(mesh, shader.Material, System.Numerics.Matrix4x4.Identity);
        }
    }

    /// <summary>Every quad the meshes hold, as they would be drawn (a test's view of the vertex arrays).</summary>
    internal IEnumerable<SurfaceQuad> WrittenQuads()
    {
        for (var i = 0; i < _end; i++)
        {
            if (SurfaceMesh.Read(_pages[i / _pageQuads].Mesh, i % _pageQuads) is { } quad)
            {
                yield return quad;
            }
        }
    }

    /// <summary>New stretches for every chunk that shows a face, in one run from the start, each with room to grow.</summary>
    private void Relayout()
    {
        var at = 0;
        foreach (var (key, stretch) in _stretches)
        {
            if (stretch.Quads.Count == 0)
            {
                _stretches.Remove(key);
                continue;
            }

            stretch.Start = at;
            stretch.Room = stretch.Quads.Count + stretch.Quads.Count / 4 + 4;
            at += stretch.Room;
        }

        while (_pages.Count * _pageQuads < at)
        {
            _pages.Add(new Page(QuadMesh.Allocate(_pageQuads)));
        }

        _end = at;
        foreach (var stretch in _stretches.Values)
        {
            Write(stretch);
        }
    }

    /// <summary>Lays a chunk's quads into its stretch and empties the rest of its room.</summary>
    private void Write(Stretch stretch)
    {
        for (var i = 0; i < stretch.Room; i++)
        {
            var at = stretch.Start + i;
            var page = _pages[at / _pageQuads];
            var local = at % _pageQuads;
            if (i < stretch.Quads.Count)
            {
                SurfaceMesh.Write(page.Mesh, local, stretch.Quads[i]);
            }
            else
            {
                SurfaceMesh.WriteEmpty(page.Mesh, local);
            }

            page.DirtyFrom = Math.Min(page.DirtyFrom, local);
            page.DirtyTo = Math.Max(page.DirtyTo, local + 1);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var page in _pages)
        {
            if (page.Uploaded)
            {
                Raylib.UnloadMesh(page.Mesh);
            }
            else
            {
                QuadMesh.Free(page.Mesh);
            }
        }

        _pages.Clear();
    }

    /// <summary>A chunk's quads and the part of the run that is theirs.</summary>
    private sealed class Stretch
    {
        public List<SurfaceQuad> Quads { get; } = [];

        public int Start { get; set; }

        public int Room { get; set; }
    }

    /// <summary>One mesh of the run, and the part of it written since it was last sent to the GL.</summary>
    private sealed class Page(Mesh mesh)
    {
        public Mesh Mesh { get; set; } = mesh;

        public bool Uploaded { get; set; }

        public int DirtyFrom { get; set; } = int.MaxValue;

        public int DirtyTo { get; set; }
    }
}
