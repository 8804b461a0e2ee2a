using System.Numerics;
using Delvora.Engine.Navigation;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Rewards;

namespace Delvora.World;

/// <summary>
/// One world: a SIZE × SIZE grid of columns on a ground plane around the house in the empty centre. At its first
/// frame it raises the columns ring by ring from the centre outwards and links neighbours; then it checks once a
/// second whether the world is mined out, spawns the workforce while playing and applies the time-scale rule.
/// </summary>
public partial class Map : OMBehaviour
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

    protected override void Awake()
    {
        base.Awake();
        _workers = new int[Enum.GetValues<GiftManager.Type>().Length];
        _size = BoundedSize();
        _halfMap = (terrain is not null ? terrain.size.X : _size) * 0.5f;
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

        ApplyTimeScale(game);
    }

    protected override void LateUpdate() => AdvanceShrinks(Clock.DeltaTime);
}
