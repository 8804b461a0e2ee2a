using System.Numerics;
using Delvora.Engine.Effects;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Frame;

namespace Delvora.World;

/// <summary>The columns: building the rings, neighbour links, lookups and the mined-out check.</summary>
public partial class Map
{
    private Cube?[][] _cubesArray = [];
    private GameObject _cubes = null!;
    private int _size;
    private float _halfMap;
    private int _cubesNbHeight;
    private int _heightLeft;
    private GameObject? _burstTemplate;
    private ParticleBurst? _burst;

    // The columns in creation order, kept beside the container so that the nearest-column search, which every worker
    // runs after each mining act, reads them without a component lookup per child. Gone columns are skipped and
    // dropped from time to time.
    private readonly List<Cube> _columns = [];
    private int _goneColumns;

    // The ring search needs each cell to hold the one column built there; a cell built twice turns it off.
    private bool _gridExact = true;
    private int _columnsWithBlocks;

    // Columns whose body is shrinking after a hit, advanced once a frame after the tweens.
    private readonly List<Cube> _shrinking = [];

    // Columns without blocks still in the world (until their shrink ends), in creation order.
    private readonly List<Cube> _emptied = [];
    private static readonly Predicate<Cube> IsGone = c => c.IsDestroyed;

    public int CubesNbHeight => _cubesNbHeight;

    /// <summary>The column of a cell, or null (the reference may read as destroyed).</summary>
    public Cube? GetCell(int x, int z) =>
        x >= 0 && z >= 0 && x < _cubesArray.Length && z < _cubesArray[x].Length ? _cubesArray[x][z] : null;

    /// <summary>World position of the centre of cell (x, z).</summary>
    public Vector3 CellPosition(int x, int z) => new(x + 0.5f - _halfMap, 0, z + 0.5f - _halfMap);

    /// <summary>Every live column under the "Cubes" container, in creation order.</summary>
    public List<Cube> GetCubes()
    {
        var result = new List<Cube>();
        if (_cubes is null)
        {
            return result;
        }

        var t = _cubes.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LiveCube(t.GetChild(i)) is { } c)
            {
                result.Add(c);
            }
        }

        return result;
    }

    /// <summary>The nearest column without a worker. A later column replaces the choice only when it is strictly
    /// nearer and the current choice still has a block, so equal distances keep the earlier column.</summary>
    /// <remarks>Searched in rings of cells around the position, nearest first, which gives the same column as a walk
    /// over all columns in creation order: the nearest (the earliest of equals), unless a column without blocks comes
    /// first in that walk as the nearest so far, which then stays the choice.</remarks>
    public Cube? GetCubeNearest(Vector3 pos)
    {
        if (_cubes is null)
        {
            return null;
        }

        if (!_gridExact || !TryCell(pos, out var cx, out var cz))
        {
            return NearestInOrder(pos);
        }

        // Past this many cells the walk over the remaining columns is the cheaper search.
        var budget = _columnsWithBlocks + _emptied.Count + 64;
        if (!TryRings(pos, cx, cz, int.MaxValue, float.MaxValue, budget, out var choice))
        {
            return NearestInOrder(pos);
        }

        if (choice is null || _emptied.Count == 0)
        {
            return choice;
        }

        var best = Vector3.DistanceSquared(choice.Transform.Position, pos);
        for (var i = 0; i < _emptied.Count; i++)
        {
            var h = _emptied[i];
            if (h.IsDestroyed || h.Height != 0)
            {
                h.emptiedListed = false;
                _emptied.RemoveAt(i--);
                continue;
            }

            if (h == choice || h.order > choice.order)
            {
                return choice;
            }

            if (!Free(h))
            {
                continue;
            }

            // An empty column earlier in creation order than the nearest one is kept when no earlier free column is
            // as near as it.
            var d = Vector3.DistanceSquared(h.Transform.Position, pos);
            if (!AnyEarlierWithin(pos, cx, cz, h.order, d))
            {
                return h;
            }
        }

        return choice;
    }

    private static bool Free(Cube c) => !c.IsDestroyed && c.GameObject.ActiveSelf && !c.character.IsAlive();

    /// <summary>The cell that holds a position, when it is inside the world.</summary>
    private bool TryCell(Vector3 pos, out int cx, out int cz)
    {
        var origin = Transform.Position;
        var fx = MathF.Floor(pos.X - origin.X + _halfMap);
        var fz = MathF.Floor(pos.Z - origin.Z + _halfMap);
        var inside = fx >= 0 && fz >= 0 && fx < _size && fz < _size;
        cx = inside ? (int)fx : 0;
        cz = inside ? (int)fz : 0;
        return inside;
    }

    /// <summary>Lower bound of the squared distance from a point in the centre cell to a cell of ring k, with a margin
    /// for rounding.</summary>
    private static float RingBound(int k) => k == 0 ? 0f : (k - 0.51f) * (k - 0.51f);

    /// <summary>The free column of creation order below <paramref name="beforeOrder"/> within squared distance
    /// <paramref name="within"/> that the walk in creation order would choose (ignoring columns without blocks), found
    /// ring by ring. False when more than <paramref name="budget"/> cells would be read.</summary>
    private bool TryRings(Vector3 pos, int cx, int cz, int beforeOrder, float within, int budget, out Cube? choice)
    {
        choice = null;
        var best = within;
        var read = 0;
        var kMax = Math.Max(Math.Max(cx, _size - 1 - cx), Math.Max(cz, _size - 1 - cz));
        for (var k = 0; k <= kMax; k++)
        {
            if (RingBound(k) > best)
            {
                break;
            }

            var x0 = cx - k;
            var x1 = cx + k;
            var z0 = cz - k;
            var z1 = cz + k;
            read += k == 0 ? 1 : 8 * k;
            if (read > budget)
            {
                return false;
            }

            for (var x = Math.Max(x0, 0); x <= Math.Min(x1, _size - 1); x++)
            {
                var column = _cubesArray[x];
                // Whole rows at the ring's two z edges, and only the two ends of the rows between.
                var step = x == x0 || x == x1 ? 1 : z1 - z0;
                for (var z = z0; z <= z1; z += Math.Max(step, 1))
                {
                    if (z < 0 || z >= _size || column[z] is not { } c || c.order >= beforeOrder || !Free(c))
                    {
                        continue;
                    }

                    var d = Vector3.DistanceSquared(c.Transform.Position, pos);
                    if (d < best || (d == best && (choice is null || c.order < choice.order)))
                    {
                        choice = c;
                        best = d;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>Whether a free column earlier than <paramref name="order"/> lies within squared distance
    /// <paramref name="within"/>, by the cheaper of the rings and the walk over those earlier columns.</summary>
    private bool AnyEarlierWithin(Vector3 pos, int cx, int cz, int order, float within)
    {
        var r = (int)MathF.Ceiling(MathF.Sqrt(within)) + 1;
        if ((long)(2 * r + 1) * (2 * r + 1) < order
            && TryRings(pos, cx, cz, order, within, int.MaxValue, out var near))
        {
            return near is not null;
        }

        foreach (var c in _columns)
        {
            if (c.order >= order)
            {
                break;
            }

            if (Free(c) && Vector3.DistanceSquared(c.Transform.Position, pos) <= within)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The walk over all columns in creation order.</summary>
    private Cube? NearestInOrder(Vector3 pos)
    {
        if (_goneColumns > 512)
        {
            _columns.RemoveAll(IsGone);
        }

        Cube? choice = null;
        var best = 0f;
        var gone = 0;
        var columns = _columns;
        for (var i = 0; i < columns.Count; i++)
        {
            var c = columns[i];
            if (c.IsDestroyed)
            {
                gone++;
                continue;
            }

            if (!c.GameObject.ActiveSelf || c.character.IsAlive())
            {
                continue;
            }

            var d = Vector3.DistanceSquared(c.Transform.Position, pos);
            if (choice is null)
            {
                choice = c;
                best = d;
            }
            else if (d < best && choice.Height >= 1)
            {
                choice = c;
                best = d;
            }
        }

        _goneColumns = gone;
        return choice;
    }

    internal void AddShrinking(Cube c)
    {
        if (!c.shrinkListed)
        {
            c.shrinkListed = true;
            _shrinking.Add(c);
        }
    }

    /// <summary>Advances every shrinking column; those that are done leave the list.</summary>
    private void AdvanceShrinks(float dt)
    {
        for (var i = 0; i < _shrinking.Count; i++)
        {
            var c = _shrinking[i];
            if (c.AdvanceShrink(dt))
            {
                continue;
            }

            c.shrinkListed = false;
            _shrinking[i] = _shrinking[^1];
            _shrinking.RemoveAt(_shrinking.Count - 1);
            i--;
        }
    }

    /// <summary>Called by a column at each change of its height.</summary>
    internal void OnCubeBlocksChanged(Cube c, bool had, bool has)
    {
        if (had != has)
        {
            _columnsWithBlocks += has ? 1 : -1;
        }

        if (has || c.emptiedListed)
        {
            return;
        }

        c.emptiedListed = true;
        var i = _emptied.Count;
        while (i > 0 && _emptied[i - 1].order > c.order)
        {
            i--;
        }

        _emptied.Insert(i, c);
    }

    public bool IsEmpty()
    {
        if (_cubes is null)
        {
            return true;
        }

        var t = _cubes.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LiveCube(t.GetChild(i)) is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Share of the starting blocks already mined, 0 to 1. A world built without blocks counts as mined.</summary>
    public float GetPercentage() =>
        _cubesNbHeight <= 0 ? 1f : (_cubesNbHeight - _heightLeft) / (float)_cubesNbHeight;

    /// <summary>Raises ring n: the boundary of a square of half-width n around the centre cell.</summary>
    public void GenerateWall(int n, float wait)
    {
        var h = (int)_halfMap;
        var lo = Math.Max(h - n, 0);
        var hi = Math.Min(h + n - 1, _size - 1);
        if (lo < hi)
        {
            for (var x = lo; x <= hi - 1; x++)
            {
                AddWall(x, hi, wait);
            }

            for (var z = hi; z >= lo + 1; z--)
            {
                AddWall(hi, z, wait);
            }

            for (var x = hi; x >= lo + 1; x--)
            {
                AddWall(x, lo, wait);
            }

            for (var z = lo; z <= hi - 1; z++)
            {
                AddWall(lo, z, wait);
            }
        }

        plane?.SetSize(2 * n);
    }

    internal void OnCubeHeightChanged(int delta) => _heightLeft += delta;

    /// <summary>Shows a burst of <paramref name="template"/> at a point. Columns go many times a second, so one
    /// emitter per template is kept and fired again from each new point instead of a new object per column.</summary>
    internal void PlayBurst(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (!ReferenceEquals(_burstTemplate, template) || !_burst.IsAlive())
        {
            _burstTemplate = template;
            var go = Scene!.Instantiate(template, Transform, position, rotation);
            _burst = go.GetComponent<ParticleBurst>();
            if (_burst is not null)
            {
                _burst.DestroyWhenDone = false;
            }

            return;
        }

        _burst!.Transform.Position = position;
        _burst.Transform.Rotation = rotation;
        _burst.Play();
    }

    private static Cube? LiveCube(Transform t)
    {
        var go = t.GameObject;
        return go.IsDestroyed || !go.ActiveSelf ? null : go.GetComponent<Cube>();
    }

    private int GetNbHeight()
    {
        var sum = 0;
        foreach (var c in GetCubes())
        {
            sum += c.Height;
        }

        return sum;
    }

    private void AddWall(int x, int z, float wait)
    {
        var c = Scene!.Instantiate(pfCube, _cubes.Transform);
        var pos = CellPosition(x, z) + Transform.Position;
        c.Transform.Position = pos;
        c.GameObject.Name = "Cube" + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-"
                            + z.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_cubesArray[x][z].IsAlive())
        {
            _gridExact = false;
        }

        c.order = _columns.Count == 0 ? 0 : _columns[^1].order + 1;
        c.map = this;
        var sampled = terrain is not null ? terrain.SampleHeight(pos) : 0f;
        c.Height = (int)(sampled + 1);
        if (c.rend is not null)
        {
            c.rend.Visible = false;
        }

        c.Transform.LocalScale = new Vector3(1, 0.01f, 1);
        var rend = c.rend;
        c.Transform.TweenScaleY(1, 0.2f).SetDelay(wait).SetEase(Ease.OutBounce).OnPlay(() =>
        {
            if (rend is not null)
            {
                rend.Visible = true;
            }
        });
        _cubesArray[x][z] = c;
        _columns.Add(c);
    }

    private void UpdateMap()
    {
        SetZoom(8);
        var wait = 0.5f;
        var step = 0.03f;
        var n = 5;
        while (n < _size / 2)
        {
            n++;
            GenerateWall(n, wait);
            wait += step;
            step *= 1.001f;
        }

        InvokeCallback(wait, () => SetZoom(0), false);
        terrain?.GameObject.SetActive(false);

        for (var x = 0; x < _size; x++)
        {
            for (var z = 0; z < _size; z++)
            {
                var c = _cubesArray[x][z];
                if (c is null)
                {
                    continue;
                }

                for (var nx = x - 1; nx <= x + 1; nx++)
                {
                    for (var nz = z - 1; nz <= z + 1; nz++)
                    {
                        if ((nx == x && nz == z) || nx < 0 || nz < 0 || nx >= _size || nz >= _size)
                        {
                            continue;
                        }

                        if (_cubesArray[nx][nz] is { } neighbour)
                        {
                            c.cubes.Add(neighbour);
                        }
                    }
                }
            }
        }
    }

    private static void SetZoom(int zoom)
    {
        if (GAME.menuGame is { } menu)
        {
            menu.zoom = zoom;
        }
    }

    private void CheckWin()
    {
        var game = GAME;
        if (game is null)
        {
            return;
        }

        if (game.state == Game.States.Playing)
        {
            if (IsEmpty())
            {
                game.state = Game.States.Winining;
            }
        }
        else if (CharacterCount() == 0)
        {
            game.state = Game.States.Win;
        }
    }
}
