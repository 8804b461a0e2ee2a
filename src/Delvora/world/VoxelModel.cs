using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Frame;
using Delvora.Input;
using Delvora.Workers;

namespace Delvora.World;

/// <summary>The house in the middle of the world. Every mined coin is paid in here; as the world's mined share
/// rises, the hidden pieces of the model fly in from where the coins came from, lowest first, so the house is
/// complete when the world is mined out.</summary>
public class VoxelModel : Movable
{
    public GameObject? fxCoin;

    /// <summary>The model; each direct child is one piece.</summary>
    public GameObject modelGO = null!;

    private Transform[] _cubes = [];
    private int _indexCubes;
    private bool _canFx;
    private Map? _map;
    private bool _started;

    /// <summary>Coins paid in during this world, after the coin-boost doubling.</summary>
    public Amount coins { get; internal set; }

    /// <summary>Pieces already sent to their place.</summary>
    public int PiecesShown => _indexCubes;

    public int PieceCount => _cubes.Length;

    protected override void Awake()
    {
        base.Awake();
        PLAYER.Reset();
        _cubes = new Transform[modelGO is not null ? modelGO.Transform.ChildCount : 0];
        _map = GetComponentInParent<Map>();
    }

    protected override void Start()
    {
        if (modelGO is null)
        {
            return;
        }

        var model = modelGO.Transform;
        _cubes = new Transform[model.ChildCount];
        for (var i = 0; i < _cubes.Length; i++)
        {
            _cubes[i] = model.GetChild(i);
            _cubes[i].GameObject.SetActive(false);
        }

        // Pieces less than 0.01 apart compare equal; their order is whatever the sort leaves.
        Array.Sort(_cubes, static (a, b) => (int)((a.Position.Y - b.Position.Y) * 100));
        _started = true;
        ShowMinedShare();
    }

    /// <summary>Puts in place, without flying, the pieces that the world's mined share has earned (a world brought back
    /// as the player left it).</summary>
    public void ShowMinedShare()
    {
        var map = _map.IsAlive() ? _map : GAME.map;
        if (!_started || map is null || map.CubesNbHeight <= 0)
        {
            return;
        }

        var target = (int)(map.GetPercentage() * _cubes.Length);
        while (_indexCubes < target && _indexCubes < _cubes.Length)
        {
            _cubes[_indexCubes].GameObject.SetActive(true);
            _indexCubes++;
        }
    }

    protected override void Update() => _canFx = true;

    /// <summary>Pays <paramref name="coins"/> in, mined at <paramref name="pos"/>; <paramref name="byWorker"/> when a
    /// worker delivers them, which the production rate counts.</summary>
    public void AddCoins(Amount coins, Vector3 pos, bool byWorker = false)
    {
        var delivered = byWorker ? coins : Amount.Zero;
        if (CoinBoostRunning())
        {
            coins *= 2;
        }

        this.coins += coins;
        DATAMANAGER.AddCoins(coins);
        GAME.menuGame?.income?.Earn(coins, delivered);
        GAME.menuGame?.coinPopups?.Spawn(coins, pos);

        var map = _map.IsAlive() ? _map : GAME.map;
        var share = map is not null ? map.GetPercentage() : 0f;
        var target = (int)(share * _cubes.Length);
        while (_indexCubes < target && _indexCubes < _cubes.Length)
        {
            FlyIn(_cubes[_indexCubes], pos);
            _indexCubes++;
        }
    }

    public Character AddCharacter(Character c)
    {
        var map = _map.IsAlive() ? _map : GAME.map;
        var worker = map!.AddCharacter(c, Transform.Position - new Vector3(0, 0, 2.5f));
        OMMANAGER.vibrationManager?.HeavyImpact(0.03f, "");
        return worker;
    }

    private void FlyIn(Transform piece, Vector3 from)
    {
        var home = piece.Position;
        piece.Position = from;
        piece.GameObject.SetActive(true);
        var turn = modelGO.Transform.LocalEulerAngles + new Vector3(360, 0, 0);
        piece.TweenLocalRotation(turn, 1f, RotateMode.FastBeyond360);
        piece.TweenJump(home, 5f, 1, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            AddFxCoins(home);
            piece.TweenJump(home, 0.5f, 1, 0.3f);
        });
    }

    private void AddFxCoins(Vector3 p)
    {
        if (!_canFx || fxCoin is null || Scene is null)
        {
            return;
        }

        _canFx = false;
        var fx = Scene.Instantiate(fxCoin, Transform);
        fx.Transform.LocalScale *= 0.5f;
        fx.Transform.Position = p;
    }

    private static bool CoinBoostRunning() => GAME.menuGame?.bonusCoins is { } boost && boost.IsActive();
}
