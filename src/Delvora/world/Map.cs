using System.Numerics;
using Delvora.Engine.Effects;
using Delvora.Engine.Navigation;
using Delvora.Engine.Physics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.Workers;

namespace Delvora.World;

/// <summary>
/// One world: a SIZE × SIZE grid of columns on a ground plane around the house in the empty centre. At its first
/// frame it raises the columns ring by ring from the centre outwards and links neighbours; then it checks once a
/// second whether the world is mined out, spawns the workforce while playing and applies the time-scale rule.
/// </summary>
public class Map : OMBehaviour
{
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

    /// <summary>Set once the world has seen a rewarded video on screen.</summary>
    public bool rewardedFinished;

    private Cube?[][] _cubesArray = [];
    private GameObject _cubes = null!;
    private GameObject _characters = null!;
    private int _size;
    private float _halfMap;
    private int _cubesNbHeight;
    private int _heightLeft;
    private float _timeSpawn;
    private int[] _workers = [];
    private int _charactersNb;
    private int _charactersRusherNb;
    private int _charactersBigNb;
    private int _charactersWitchNb;
    private int _charactersWizardNb;
    private int _charactersGolemNb;
    private GiftManager? _giftManager;
    private GameObject? _burstTemplate;
    private ParticleBurst? _burst;

    /// <summary>Game seconds spent playing since the world began or since the last spawn.</summary>
    public float TimeSpawn => _timeSpawn;

    public int CubesNbHeight => _cubesNbHeight;

    /// <summary>The column of a cell, or null (the reference may read as destroyed).</summary>
    public Cube? GetCell(int x, int z) =>
        x >= 0 && z >= 0 && x < _cubesArray.Length && z < _cubesArray[x].Length ? _cubesArray[x][z] : null;

    /// <summary>World position of the centre of cell (x, z).</summary>
    public Vector3 CellPosition(int x, int z) => new(x + 0.5f - _halfMap, 0, z + 0.5f - _halfMap);

    protected override void Awake()
    {
        base.Awake();
        _workers = new int[Enum.GetValues<GiftManager.Type>().Length];
        _halfMap = (terrain is not null ? terrain.size.X : SIZE) * 0.5f;
        _size = SIZE;
        _cubesArray = new Cube?[Math.Max(_size, 0)][];
        for (var x = 0; x < _cubesArray.Length; x++)
        {
            _cubesArray[x] = new Cube?[_size];
        }

        // The walkable ground is the world's square.
        var origin = Transform.Position;
        Scene?.GetSystem<NavigationSystem>()?.SetBounds(new Vector2(origin.X - _halfMap, origin.Z - _halfMap),
            new Vector2(origin.X + _halfMap, origin.Z + _halfMap));
    }

    protected override void Start()
    {
        _cubes = Scene!.CreateObject("Cubes", Transform);
        _characters = Scene.CreateObject("Characters", Transform);
        UpdateMap();
        _cubesNbHeight = GetNbHeight();
        _heightLeft = _cubesNbHeight;
        InvokeRepeating(CheckWin, 1f, 1f);
    }

    protected override void Update()
    {
        var game = GAME;
        if (game is null)
        {
            return;
        }

        if (game.state == Game.States.Playing)
        {
            _timeSpawn += Clock.DeltaTime;
            Upgrade();
        }

        var clock = Clock;
        if (OMMANAGER?.adsManager?.rewardedVisible == true)
        {
            // While the video is up the ad flow holds the game still and restores the speed when it closes.
            if (!rewardedFinished)
            {
                clock.TimeScale = 0;
                rewardedFinished = true;
            }

            return;
        }

        if (game.state == Game.States.Winining || SpeedBoostRunning())
        {
            clock.TimeScale = 2;
        }
        else if (rewardedFinished)
        {
            clock.TimeScale = 1;
        }
    }

    // ---- Grid ----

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
    public Cube? GetCubeNearest(Vector3 pos)
    {
        if (_cubes is null)
        {
            return null;
        }

        Cube? choice = null;
        var best = 0f;
        var t = _cubes.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = LiveCube(t.GetChild(i));
            if (c is null || c.character.IsAlive())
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

        return choice;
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
        if (GAME?.menuGame is { } menu)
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

    // ---- Workforce ----

    /// <summary>Every worker of the world: the active workers under the "Characters" container.</summary>
    public List<Character> GetCharacters()
    {
        var result = new List<Character>();
        if (_characters is null)
        {
            return result;
        }

        var t = _characters.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LiveCharacter(t.GetChild(i)) is { } c)
            {
                result.Add(c);
            }
        }

        return result;
    }

    public void UpdateWorkersSpeed()
    {
        foreach (var c in GetCharacters())
        {
            c.UpdateSpeed();
        }
    }

    /// <summary>Instantiates a worker under "Characters" at <paramref name="pos"/> and makes it hop.</summary>
    public Character AddCharacter(Character c, Vector3 pos)
    {
        var worker = Scene!.Instantiate(c, _characters.Transform, pos);
        OMMANAGER?.soundManager?.PlayEffect("Spawn", 0.4f, Random.Range(1.2f, 1.5f), "", 0.03f);
        var body = worker.GetComponentInChildren<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.WakeUp();
            body.AddForce(Vector3.UnitY * 2f, ForceMode.Impulse);
            worker.InvokeCallback(0.2f, () => body.IsKinematic = true, false);
        }

        return worker;
    }

    private int CharacterCount()
    {
        if (_characters is null)
        {
            return 0;
        }

        var count = 0;
        var t = _characters.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LiveCharacter(t.GetChild(i)) is not null)
            {
                count++;
            }
        }

        return count;
    }

    private static Character? LiveCharacter(Transform t)
    {
        var go = t.GameObject;
        return go.IsDestroyed || !go.ActiveSelf ? null : go.GetComponent<Character>();
    }

    /// <summary>At most one spawn per frame: gift workers first, then bought ones, each in its fixed order.</summary>
    private void Upgrade()
    {
        var rm = RESOURCESMANAGER;
        var menu = GAME?.menuGame;
        if (rm is null)
        {
            return;
        }

        if (AddNonResetCharacter(rm.characterWitch, GiftManager.Type.Witch)
            || AddNonResetCharacter(rm.characterWizard, GiftManager.Type.Wizard)
            || AddNonResetCharacter(rm.characterGolem, GiftManager.Type.Golem)
            || AddNonResetCharacter(rm.characterBig, GiftManager.Type.Big)
            || AddNonResetCharacter(rm.characterRusher, GiftManager.Type.Rusher)
            || AddNonResetCharacter(rm.character, GiftManager.Type.Miner)
            || AddNonResetCharacter(rm.characterBomber, GiftManager.Type.Bomber))
        {
            return;
        }

        if (menu is null)
        {
            return;
        }

        _ = AddCharacter(ref _charactersWizardNb, menu.bbWorkersWizardNb, rm.characterWizard, GiftManager.Type.Wizard)
            || AddCharacter(ref _charactersGolemNb, menu.bbWorkersGolemNb, rm.characterGolem, GiftManager.Type.Golem)
            || AddCharacter(ref _charactersWitchNb, menu.bbWorkersWitchNb, rm.characterWitch, GiftManager.Type.Witch)
            || AddCharacter(ref _charactersBigNb, menu.bbWorkersBigNb, rm.characterBig, GiftManager.Type.Big)
            || AddCharacter(ref _charactersRusherNb, menu.bbWorkersRusherNb, rm.characterRusher, GiftManager.Type.Rusher)
            || AddCharacter(ref _charactersNb, menu.bbWorkersNb, rm.character, GiftManager.Type.Miner);
    }

    private bool AddNonResetCharacter<T>(T? character, GiftManager.Type type) where T : Character
    {
        if (_workers[(int)type] >= GiftLevel(type))
        {
            return false;
        }

        if (!(_timeSpawn > SpawnInterval()) || character is null || voxelModel is null)
        {
            return false;
        }

        voxelModel.AddCharacter(character);
        _timeSpawn = 0;
        _workers[(int)type]++;
        return true;
    }

    private bool AddCharacter<T>(ref int nb, ButtonBonus? bt, T? character, GiftManager.Type type) where T : Character
    {
        _ = type;
        if (bt is null || !(bt.GetValue() > nb))
        {
            return false;
        }

        if (!(_timeSpawn > SpawnInterval()) || character is null || voxelModel is null)
        {
            return false;
        }

        voxelModel.AddCharacter(character);
        _timeSpawn = 0;
        nb++;
        return true;
    }

    private static float SpawnInterval() => GAME?.menuGame?.bbWorkersSpawn?.GetValue() ?? 1f;

    private int GiftLevel(GiftManager.Type type)
    {
        if (!_giftManager.IsAlive())
        {
            _giftManager = GAME?.rewardManager ?? GAME?.GetComponentInChildren<GiftManager>(includeInactive: true);
        }

        return _giftManager?.GetLevel(type) ?? 0;
    }

    // ---- Map bonuses ----

    /// <summary>Shows the thunder effect on a column for 0.7 s; mines nothing.</summary>
    public void Thunder(Cube c)
    {
        if (!c.IsAlive() || fxThunder is null)
        {
            return;
        }

        var fx = Scene!.Instantiate(fxThunder, Transform, c.Transform.Position, fxThunder.Transform.LocalRotation);
        InvokeCallback(0.7f, () => Scene?.Destroy(fx), false);
    }

    /// <summary>Strikes about a third of the columns, each at a random moment within <paramref name="delay"/>,
    /// emptying them 0.2 s after the strike.</summary>
    public void BonusThunder(float delay)
    {
        var random = Random;
        foreach (var c in GetCubes())
        {
            if (random.Next(3) != 0)
            {
                continue;
            }

            var cube = c;
            InvokeCallback(random.Range(0f, delay), () =>
            {
                if (!cube.IsAlive())
                {
                    return;
                }

                Thunder(cube);
                InvokeCallback(0.2f, () =>
                {
                    if (cube.IsAlive())
                    {
                        var coins = cube.MineDeep(cube.GetMaxCoins());
                        voxelModel?.AddCoins(coins, cube.GetPosHeight());
                    }
                }, false);
            }, false);
        }
    }

    /// <summary>Cuts every column above half the tallest height down to that height.</summary>
    public void BonusSkyBreaker(float delay)
    {
        var random = Random;
        var cubes = GetCubes();
        var max = 0;
        foreach (var c in cubes)
        {
            max = Math.Max(max, c.Height);
        }

        var cut = max / 2;
        var bv = Cube.BlockValue();
        foreach (var c in cubes)
        {
            if (c.Height <= cut)
            {
                continue;
            }

            var cube = c;
            InvokeCallback(random.Range(0f, delay), () =>
            {
                if (!cube.IsAlive())
                {
                    return;
                }

                if (random.Next(4) == 0 && fxCollapse is not null)
                {
                    Scene!.Instantiate(fxCollapse, Transform, cube.Transform.Position + new Vector3(0, cube.Height, 0),
                        fxCollapse.Transform.LocalRotation);
                }

                if (cube.Height > cut)
                {
                    var value = (int)Math.Min((long)bv * (cube.Height - cut), int.MaxValue);
                    var coins = cube.MineDeep(value);
                    voxelModel?.AddCoins(coins, cube.GetPosHeight());
                }
            }, false);
        }
    }

    /// <summary>Takes one block from every column, each at a random moment within <paramref name="delay"/>.</summary>
    public void BonusEarthBreaker(float delay)
    {
        var random = Random;
        var bv = Cube.BlockValue();
        foreach (var c in GetCubes())
        {
            var cube = c;
            InvokeCallback(random.Range(0f, delay), () =>
            {
                if (!cube.IsAlive())
                {
                    return;
                }

                if (random.Next(30) == 0 && fxSeism is not null)
                {
                    Scene!.Instantiate(fxSeism, Transform, cube.Transform.Position, fxSeism.Transform.LocalRotation);
                }

                var coins = cube.MineDeep(bv);
                voxelModel?.AddCoins(coins, cube.GetPosHeight());
            }, false);
        }
    }

    /// <summary>Copies every worker (copies included), each within 2 s; the copies start empty and idle.</summary>
    public void BonusDoubleCharacters()
    {
        var random = Random;
        foreach (var w in GetCharacters())
        {
            var worker = w;
            InvokeCallback(random.Range(0f, 2f), () =>
            {
                if (!worker.IsAlive() || _characters is null)
                {
                    return;
                }

                var copy = Scene!.Instantiate(worker, _characters.Transform);
                if (copy.navMeshAgent is not null)
                {
                    copy.navMeshAgent.Transform.LocalPosition = Vector3.Zero;
                }

                copy.Reset();
                copy.SetCopy();
            }, false);
        }
    }

    public void BonusDoubleCharactersEnd()
    {
        foreach (var w in GetCharacters())
        {
            if (w.isCopy)
            {
                Scene?.Destroy(w.GameObject);
            }
        }
    }

    /// <summary>The speed boost's timer lives with the timed boosts; until they exist it never runs.</summary>
    private static bool SpeedBoostRunning() => false;
}
