using System.Numerics;
using Delvora.Engine.Rendering;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>Keeps the terrain grid in step with the column renderers seen each frame. A column that stands still on
/// a grid cell belongs to the grid; one that changed in the last <see cref="SETTLE_FRAMES"/> frames (a hit shrinking
/// it, a spawn bouncing it, a shake) leaves the grid and is drawn on its own until it settles, so the meshes never
/// show a stale top and never miss one. Columns off the grid (turned, scaled across, between cells) are never
/// taken.</summary>
public sealed class TerrainTracker
{
    public const int SETTLE_FRAMES = 20;

    private const float EPSILON = 1e-3f;

    private readonly Dictionary<Renderer, Tracked> _tracked = [];
    private readonly Dictionary<(int X, int Z), Tracked> _owners = [];
    private readonly List<Renderer> _gone = [];
    private Tracked?[] _byIndex = [];
    private long _frame;
    private int _seenCount;

    public TerrainGrid Grid { get; } = new();

    /// <summary>Columns the grid holds now.</summary>
    public int SettledCount => _owners.Count;

    public void BeginFrame()
    {
        _frame++;
        _seenCount = 0;
    }

    /// <summary>The cheap check first: a column the grid holds whose transform and materials have not changed since is
    /// noted as seen and needs nothing else.</summary>
    /// <param name="index">Where the renderer stands in the list being walked: a column found at the same place as
    /// last frame is checked without a lookup.</param>
    public bool StillSettled(Renderer renderer, int index = -1)
    {
        Tracked? t = null;
        if (index >= 0 && index < _byIndex.Length)
        {
            t = _byIndex[index];
        }

        if (t is null || !ReferenceEquals(t.Renderer, renderer))
        {
            if (!_tracked.TryGetValue(renderer, out t))
            {
                return false;
            }

            if (index >= 0)
            {
                if (index >= _byIndex.Length)
                {
                    Array.Resize(ref _byIndex, Math.Max(index + 1, _byIndex.Length * 2));
                }

                _byIndex[index] = t;
            }
        }

        if (!t.InGrid || t.Version != renderer.Transform.Version)
        {
            return false;
        }

        var mats = renderer.Materials;
        if (mats.Length == 0 || mats[0].Color != t.Color || (mats.Length > 1 ? mats[1].Tiling.Y : 0f) != t.RawTiling)
        {
            return false;
        }

        See(t);
        return true;
    }

    /// <summary>Notes a visible column this frame; returns true when the grid draws it, false when the caller must.</summary>
    /// <param name="world">The column body's object-to-world matrix: a unit box on [0, 1] upwards scaled to its height.</param>
    public bool Observe(Renderer renderer, in Matrix4x4 world, EngineColor color, float tiling)
    {
        if (!_tracked.TryGetValue(renderer, out var t))
        {
            t = new Tracked { Renderer = renderer, Changed = _frame };
            _tracked[renderer] = t;
            t.Version = renderer.Transform.Version;
            t.Color = color;
            t.Tiling = tiling;
        }
        else if (t.Version != renderer.Transform.Version || t.Color != color || t.Tiling != tiling)
        {
            t.Version = renderer.Transform.Version;
            t.Color = color;
            t.Tiling = tiling;
            t.Changed = _frame;
        }

        var mats = renderer.Materials;
        t.RawTiling = mats.Length > 1 ? mats[1].Tiling.Y : 0f;
        See(t);
        var settled = _frame - t.Changed >= SETTLE_FRAMES;
        if (settled && !t.InGrid && OnGrid(world, out var cell))
        {
            var column = new TerrainColumn(world.M42, world.M22, color, tiling);
            if (!_owners.ContainsKey(cell))
            {
                _owners[cell] = t;
                t.Cell = cell;
                t.InGrid = true;
                Grid.Set(cell.X, cell.Z, column);
            }
        }
        else if (!settled && t.InGrid)
        {
            Release(t);
        }

        return t.InGrid;
    }

    /// <summary>Drops the columns not seen this frame (destroyed, hidden or made inactive).</summary>
    public void EndFrame()
    {
        if (_seenCount == _tracked.Count)
        {
            return;
        }

        _gone.Clear();
        foreach (var (r, t) in _tracked)
        {
            if (t.Seen != _frame)
            {
                _gone.Add(r);
            }
        }

        foreach (var r in _gone)
        {
            var t = _tracked[r];
            if (t.InGrid)
            {
                Release(t);
            }

            _tracked.Remove(r);
        }

        // Entries of dropped columns would keep them alive.
        Array.Clear(_byIndex);
    }

    private void See(Tracked t)
    {
        if (t.Seen != _frame)
        {
            t.Seen = _frame;
            _seenCount++;
        }
    }

    private void Release(Tracked t)
    {
        t.InGrid = false;
        _owners.Remove(t.Cell);
        Grid.Set(t.Cell.X, t.Cell.Z, null);
    }

    /// <summary>An upright column of unit width centred on a cell of the whole-number grid.</summary>
    private static bool OnGrid(in Matrix4x4 m, out (int X, int Z) cell)
    {
        cell = default;
        if (MathF.Abs(m.M12) > EPSILON || MathF.Abs(m.M13) > EPSILON || MathF.Abs(m.M21) > EPSILON
            || MathF.Abs(m.M23) > EPSILON || MathF.Abs(m.M31) > EPSILON || MathF.Abs(m.M32) > EPSILON
            || MathF.Abs(m.M11 - 1f) > EPSILON || MathF.Abs(m.M33 - 1f) > EPSILON || m.M22 <= 0.001f)
        {
            return false;
        }

        var fx = MathF.Floor(m.M41);
        var fz = MathF.Floor(m.M43);
        if (MathF.Abs(m.M41 - fx - 0.5f) > EPSILON || MathF.Abs(m.M43 - fz - 0.5f) > EPSILON)
        {
            return false;
        }

        cell = ((int)fx, (int)fz);
        return true;
    }

    private sealed class Tracked
    {
        public Renderer Renderer { get; init; } = null!;

        public int Version { get; set; }

        public EngineColor Color { get; set; }

        public float Tiling { get; set; }

        /// <summary>The block material's tiling as read, before the fallback to the height.</summary>
        public float RawTiling { get; set; }

        public long Changed { get; set; }

        public long Seen { get; set; }

        public bool InGrid { get; set; }

        public (int X, int Z) Cell { get; set; }
    }
}
