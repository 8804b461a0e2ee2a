using System.Numerics;
using Delvora.Engine.Physics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Workers;

namespace Delvora.World;

/// <summary>One column of the grid: a stack of whole blocks. Mining takes coins; each block's worth of coins taken
/// removes the top block. The block body is scaled to the height and carries the height colour.</summary>
public class Cube : OMBehaviour
{
    /// <summary>Seconds of the shrink animation after a hit.</summary>
    public const float SPEED = 0.1f;

    public GameObject? destroyParticleSystem;

    /// <summary>Neighbours, linked once by the world (up to 8; may later hold destroyed columns).</summary>
    public List<Cube> cubes = [];

    /// <summary>The block body.</summary>
    public GameObject cube = null!;

    public Renderer rend = null!;

    /// <summary>The world that owns the column (set when the world builds it).</summary>
    public Map? map;

    // Scratch lists of the neighbour walk, reused from hit to hit; one pool per thread, as runs may share a process.
    [ThreadStatic]
    private static Stack<List<Cube>>? _lists;

    private static Stack<List<Cube>> Lists => _lists ??= new Stack<List<Cube>>();

    private int _height;
    private Amount _spend;
    private bool _started;
    private bool _ownMaterials;
    private Action? _afterShrink;
    private ColumnShrinkState _shrink;

    public Character? character { get; set; }

    /// <summary>Coins already taken from the top block.</summary>
    public Amount Spend
    {
        get => _spend;
        internal set => _spend = value;
    }

    public int Height
    {
        get => _height;
        set
        {
            var old = _height;
            _height = Math.Max(value, 0);
            map?.OnCubeHeightChanged(this, old, _height);
            if (_height == 0)
            {
                RemoveCollider();
            }

            // Before the first frame the body is laid out at once by Start; only an empty column needs the
            // animation, whose end removes it.
            if (_started || _height == 0)
            {
                UpdateHeight(SPEED);
            }
        }
    }

    /// <summary>Coins that one block yields: the block-power upgrade's current value, at least 1.</summary>
    public static Amount BlockValue() => Amount.Max(Amount.One, GAME.menuGame?.bbCubesPower?.GetAmount() ?? Amount.One);

    /// <summary>Coins that <paramref name="blocks"/> whole blocks yield.</summary>
    public static Amount Worth(long blocks, Amount blockValue) => blockValue * Amount.FromLong(blocks);

    public Amount GetMaxCoins() => Worth(_height, BlockValue()) - _spend;

    /// <summary>The top of the column.</summary>
    public Vector3 GetPosHeight() => Transform.Position + new Vector3(0, _height, 0);

    public Amount Mine(Amount value)
    {
        if (_height < 1)
        {
            return Amount.Zero;
        }

        var bv = BlockValue();
        var taken = Amount.Min(value, GetMaxCoins());

        var spend = _spend + taken;
        if (spend < bv)
        {
            _spend = spend;
            UpdateHeight(SPEED);
        }
        else
        {
            _spend = Amount.Zero;
            Height = _height - 1;
        }

        OMMANAGER.soundManager?.PlayEffect("Mining", 0.5f, "", 0.03f);
        return taken;
    }

    public Amount MineDeep(Amount value)
    {
        if (_height < 1)
        {
            return Amount.Zero;
        }

        var bv = BlockValue();
        var taken = Amount.Min(value, GetMaxCoins());
        var spend = _spend + taken;
        while (_height >= 1 && spend >= bv)
        {
            spend -= bv;
            _spend = spend;
            Height = _height - 1;
        }

        _spend = spend;

        return taken;
    }

    public Amount MineMerge(Amount value, int size) => MineSpread(value, size, deep: false);

    public Amount MineMergeDeep(Amount value, int size) => MineSpread(value, size, deep: true);

    public List<Cube> GetCubesNear(int size)
    {
        var result = new List<Cube>();
        GetCubesRec(size / 2, this, result);
        return result;
    }

    /// <summary>Breadth-limited walk over the neighbour links. A column already collected is not walked again,
    /// which makes the walk depth first and order dependent: keep the order.</summary>
    public void GetCubesRec(int nb, Cube cube, List<Cube> cubes)
    {
        var next = Lists.Count > 0 ? Lists.Pop() : new List<Cube>();
        try
        {
            foreach (var c in cube.cubes)
            {
                if (!c.IsAlive() || c == this || cubes.Contains(c))
                {
                    continue;
                }

                cubes.Add(c);
                if (nb > 0)
                {
                    next.Add(c);
                }
            }

            if (nb < 2)
            {
                return;
            }

            foreach (var c in next)
            {
                GetCubesRec(nb - 1, c, cubes);
            }
        }
        finally
        {
            next.Clear();
            Lists.Push(next);
        }
    }

    public Material? GetColor()
    {
        var colors = map?.colors;
        if (colors is null || colors.Count == 0)
        {
            return null;
        }

        return _height <= 0 ? colors[0] : colors[(_height - 1) % colors.Count];
    }

    public void UpdateHeight(float speed)
    {
        var bv = BlockValue();
        var target = _height - (float)Amount.Ratio(_spend, bv);
        if (target <= 0.25f)
        {
            target = 0.25f;
        }

        if (cube is null)
        {
            return;
        }

        var body = cube.Transform;
        var runner = map.IsAlive() ? map : null;
        var listed = _shrink.Running;
        if (runner is null || _shrink.Running)
        {
            // The shrink in progress jumps to its end first, as a new hit starts from the shown height.
            if (_shrink.Running)
            {
                _shrink.Apply(1f);
                _shrink.Running = false;
                AfterShrink();
                if (IsDestroyed)
                {
                    return;
                }
            }

            body.KillTweens(complete: true);
        }

        Material? blocks = null;
        if (_started && rend is not null && rend.Materials.Length > 1)
        {
            OwnMaterials();
            blocks = rend.Materials[1];
        }

        if (runner is null)
        {
            new ColumnShrink(body, blocks, target, speed).Play(body).OnComplete(_afterShrink ??= AfterShrink);
            return;
        }

        // Columns are hit many times a second: the world animates them itself rather than with a tween per hit.
        // A running shrink is already advanced by the world, and so is the one that replaces it.
        _shrink = ColumnShrinkState.Start(body, blocks, target, speed);
        if (!listed)
        {
            runner.AddShrinking(this);
        }
    }

    /// <summary>Advances the shrink by <paramref name="dt"/> seconds of game time; false once it is over.</summary>
    internal bool AdvanceShrink(float dt)
    {
        if (!_shrink.Running)
        {
            return false;
        }

        if (IsDestroyed || cube is null || cube.IsDestroyed)
        {
            _shrink.Running = false;
            return false;
        }

        if (_shrink.Advance(dt))
        {
            return true;
        }

        AfterShrink();
        return false;
    }

    protected override void Awake()
    {
        base.Awake();
        _afterShrink = AfterShrink;
    }

    protected override void Start()
    {
        _started = true;
        if (rend is not null && GetColor() is { } color)
        {
            for (var i = 0; i < rend.Materials.Length; i++)
            {
                rend.Materials[i] = color;
            }

            color.Tiling = new Vector2(1, _height);
        }

        if (cube is not null)
        {
            cube.Transform.LocalScale = new Vector3(1, _height, 1);
        }
    }

    protected override void OnDestroyNotQuitting()
    {
        if (map.IsAlive())
        {
            map!.OnCubeGone(this);
        }

        if (destroyParticleSystem is null || Scene is not { } scene)
        {
            return;
        }

        if (map.IsAlive())
        {
            map!.PlayBurst(destroyParticleSystem, Transform.Position, Transform.Rotation);
        }
        else
        {
            scene.Instantiate(destroyParticleSystem, null, Transform.Position, Transform.Rotation);
        }
    }

    private Amount MineSpread(Amount value, int size, bool deep)
    {
        if (_height < 1)
        {
            return Amount.Zero;
        }

        var result = deep ? MineDeep(value) : Mine(value);
        if (size < 2)
        {
            return result;
        }

        var spread = Spread(value);
        var near = Lists.Count > 0 ? Lists.Pop() : new List<Cube>();
        try
        {
            GetCubesRec(size / 2, this, near);
            foreach (var c in near)
            {
                if (deep)
                {
                    c.MineDeep(spread);
                }
                else
                {
                    c.Mine(spread);
                }
            }
        }
        finally
        {
            near.Clear();
            Lists.Push(near);
        }

        return result;
    }

    /// <summary>What a spread hit gives each neighbour: two thirds of it, in single precision while it fits in 63
    /// bits (as it always was), at full range past that.</summary>
    private static Amount Spread(Amount value)
    {
        var whole = value.ToULongSaturated();
        return whole <= long.MaxValue
            ? Amount.FromDouble((long)whole / 1.5f)
            : value.Times(1 / 1.5);
    }

    /// <summary>Until its first hit a column shows the colour material shared by its height; from then on it animates
    /// a copy of its own.</summary>
    private void OwnMaterials()
    {
        if (_ownMaterials)
        {
            return;
        }

        _ownMaterials = true;
        var shared = rend.Materials[0];
        var own = shared.Copy();
        for (var i = 0; i < rend.Materials.Length; i++)
        {
            rend.Materials[i] = ReferenceEquals(rend.Materials[i], shared) ? own : rend.Materials[i].Copy();
        }
    }

    private void AfterShrink()
    {
        if (_height == 0 && Scene is { } scene)
        {
            scene.Destroy(GameObject);
        }
    }

    private void RemoveCollider()
    {
        var collider = cube?.GetComponent<Collider>() ?? GetComponent<Collider>();
        if (collider is not null && Scene is { } scene)
        {
            scene.Destroy(collider);
        }
    }
}
