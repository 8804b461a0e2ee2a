using System.Globalization;
using System.Numerics;
using Delvora.Engine.Effects;
using Delvora.Engine.Logging;
using Delvora.Engine.Navigation;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Frame;
using Delvora.Workers;

namespace Delvora.World;

/// <summary>
/// One world: a SIZE × SIZE grid of columns on a ground plane around the house in the empty centre. At its first
/// frame it raises the columns ring by ring from the centre outwards and links neighbours; then it checks once a
/// second whether the world is mined out, spawns the workforce while playing and applies the time-scale rule. The
/// columns' cells and the nearest-column search are its <see cref="ColumnGrid"/>, the workers its
/// <see cref="Workforce"/>, the speed rule its <see cref="TimeScaleRule"/>.
/// </summary>
public partial class Map : OMBehaviour
{
    /// <summary>Side of the world when the template's does not fit.</summary>
    public const int DEFAULT_SIZE = 70;

    /// <summary>The largest side a template may ask for. Every cell is a column built at start and walked by the
    /// win check and the column queries, so the cost grows with the area: 200 × 200 is about eight times the
    /// shipped 70 × 70 world and still rises within a few seconds; 3000 would hang the first second and 2e9 cannot
    /// be held in memory at all.</summary>
    public const int MAX_SIZE = 200;

    public int SIZE = 70;
    public Terrain terrain = null!;
    public Cube pfCube = null!;
    public VoxelModel voxelModel = null!;
    public Plane plane = null!;

    /// <summary>Column colours by height.</summary>
    public List<Material> colors = [];

    public GameObject? fxThunder;
    public GameObject? fxCollapse;
    public GameObject? fxSeism;

    private ColumnGrid _grid = null!;
    private Workforce? _workforce;
    private GameObject _cubes = null!;
    private int _size;
    private float _halfMap;
    private int _cubesNbHeight;
    private int _heightLeft;
    private GameObject? _burstTemplate;
    private ParticleBurst? _burst;

    // Columns whose body is shrinking after a hit, advanced once a frame after the tweens.
    private readonly List<Cube> _shrinking = [];
    private readonly List<Cube> _standing = [];

    /// <summary>Set once the world has seen a rewarded video on screen.</summary>
    public bool rewardedFinished => TimeScaleRule.Of(Scene!).RewardedFinished;

    public int CubesNbHeight => _cubesNbHeight;

    /// <summary>Game seconds spent playing since the world began or since the last spawn.</summary>
    public float TimeSpawn => _workforce?.TimeSpawn ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        _size = BoundedSize();
        _halfMap = (terrain is not null ? terrain.size.X : _size) * 0.5f;
        _grid = new ColumnGrid(_size, _halfMap, Transform);
        if (Scene is not null)
        {
            TimeScaleRule.Of(Scene).StartWorld();
        }

        // The walkable ground is the world's square.
        var origin = Transform.Position;
        Scene?.GetSystem<NavigationSystem>()?.SetBounds(new Vector2(origin.X - _halfMap, origin.Z - _halfMap),
            new Vector2(origin.X + _halfMap, origin.Z + _halfMap));
    }

    protected override void Start()
    {
        _cubes = Scene!.CreateObject("Cubes", Transform);
        _workforce = new Workforce(this, Scene.CreateObject("Characters", Transform));
        UpdateMap();
        _cubesNbHeight = GetNbHeight();
        _heightLeft = _cubesNbHeight;
        InvokeRepeating(CheckWin, 1f, 1f);
    }

    protected override void Update()
    {
        var game = GAME;
        if (game.state == Game.States.Playing)
        {
            _workforce?.Play(Clock.DeltaTime);
        }

        var ads = OMMANAGER.adsManager;
        TimeScaleRule.Of(Scene!).Apply(Clock, new TimeScaleRule.Moment(
            RewardedVisible: ads?.rewardedVisible == true,
            InterstitialVisible: ads?.interstitialVisible == true,
            BannerFreezing: game.menuGame?.thanksButton is { IsFreezing: true },
            Finishing: game.state == Game.States.Winining,
            Boosted: game.menuGame?.bonusSpeed is { } boost && boost.IsActive()));
    }

    protected override void LateUpdate()
    {
        var dt = Clock.DeltaTime;
        for (var i = 0; i < _shrinking.Count; i++)
        {
            var c = _shrinking[i];
            if (c.AdvanceShrink(dt))
            {
                continue;
            }

            _shrinking[i] = _shrinking[^1];
            _shrinking.RemoveAt(_shrinking.Count - 1);
            i--;
        }
    }

    /// <summary>The column of a cell, or null (the reference may read as destroyed).</summary>
    public Cube? GetCell(int x, int z) => _grid.Get(x, z);

    /// <summary>World position of the centre of cell (x, z).</summary>
    public Vector3 CellPosition(int x, int z) => _grid.CellPosition(x, z);

    /// <summary>Every live column under the "Cubes" container, in creation order.</summary>
    public List<Cube> GetCubes()
    {
        var result = new List<Cube>();
        GetCubes(result);
        return result;
    }

    /// <summary><see cref="GetCubes()"/> into <paramref name="result"/>, which it clears first.</summary>
    public void GetCubes(List<Cube> result)
    {
        result.Clear();
        if (_cubes is null)
        {
            return;
        }

        var t = _cubes.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LiveCube(t.GetChild(i)) is { } c)
            {
                result.Add(c);
            }
        }
    }

    /// <summary>The standing column (one with blocks) nearest to <paramref name="from"/>, the earliest of equals, or
    /// null when none is left: where a tap aims that has no column of its own.</summary>
    public Cube? NearestStandingColumn(Vector3 from)
    {
        Cube? best = null;
        var bestDistance = float.MaxValue;
        GetCubes(_standing);
        foreach (var c in _standing)
        {
            if (c.Height < 1)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(c.Transform.Position, from);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }

        _standing.Clear();
        return best;
    }

    /// <summary>The nearest column without a worker. A later column replaces the choice only when it is strictly
    /// nearer and the current choice still has a block, so equal distances keep the earlier column.</summary>
    public Cube? GetCubeNearest(Vector3 pos) => _cubes is null ? null : _grid.Nearest(pos);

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

    /// <summary>Every worker of the world: the active workers under the "Characters" container.</summary>
    public List<Character> GetCharacters()
    {
        var result = new List<Character>();
        GetCharacters(result);
        return result;
    }

    /// <summary><see cref="GetCharacters()"/> into <paramref name="result"/>, which it clears first.</summary>
    public void GetCharacters(List<Character> result)
    {
        result.Clear();
        _workforce?.GetCharacters(result);
    }

    public void UpdateWorkersSpeed()
    {
        foreach (var c in GetCharacters())
        {
            c.UpdateSpeed();
        }
    }

    /// <summary>Instantiates a worker under "Characters" at <paramref name="pos"/> and makes it hop.</summary>
    public Character AddCharacter(Character c, Vector3 pos) =>
        (_workforce ?? throw new InvalidOperationException("the world has no workforce before its first frame")).Add(c, pos);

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

    /// <summary>Called by a column at each change of its height.</summary>
    internal void OnCubeHeightChanged(Cube c, int old, int height)
    {
        _heightLeft += height - old;
        if (height == 0)
        {
            _grid.OnEmptied(c);
        }
    }

    /// <summary>Called by a column that leaves the world.</summary>
    internal void OnCubeGone(Cube c) => _grid.OnGone(c);

    /// <summary>Advances the column's shrink once a frame until it ends.</summary>
    internal void AddShrinking(Cube c) => _shrinking.Add(c);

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

    /// <summary>The template's size, or the flat default world (its terrain set aside) with a log line when the
    /// template's size is negative or too large.</summary>
    private int BoundedSize()
    {
        if (SIZE is >= 0 and <= MAX_SIZE)
        {
            return SIZE;
        }

        RunContext.Current.Log.Warning("Map", $"the world template asks for a size of {SIZE}, outside 0 to {MAX_SIZE}; " +
            $"playing a flat {DEFAULT_SIZE} x {DEFAULT_SIZE} world instead");
        terrain?.GameObject.SetActive(false);
        terrain = null!;
        return DEFAULT_SIZE;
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
        c.GameObject.Name = "Cube" + x.ToString(CultureInfo.InvariantCulture) + "-" + z.ToString(CultureInfo.InvariantCulture);
        _grid.Add(c, x, z);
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

        // The opening ends at the zoom the player left (0 unless a host restored one).
        InvokeCallback(wait, () => SetZoom(RunContext.Current.TryGetCam(out var cam) ? cam.RestZoom : 0), false);
        terrain?.GameObject.SetActive(false);

        for (var x = 0; x < _size; x++)
        {
            for (var z = 0; z < _size; z++)
            {
                var c = _grid.Get(x, z);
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

                        if (_grid.Get(nx, nz) is { } neighbour)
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
        if (game.state == Game.States.Playing)
        {
            if (IsEmpty())
            {
                game.state = Game.States.Winining;
            }
        }
        else if (_workforce is null || _workforce.Count() == 0)
        {
            game.state = Game.States.Win;
        }
    }
}
