using System.Numerics;
using Delvora.Engine.Physics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.Workers;

namespace Delvora.World;

/// <summary>
/// A world's workers: the "Characters" container they live under, and their spawning at the house. Workers come one
/// at a time, each more than one spawn interval of playing time after the last: gift workers first (as many of each
/// kind as its gift level), then bought ones (as many as each kind's count upgrade), each group in its fixed order.
/// The counters belong to one world and only grow, so a worker that leaves is not replaced.
/// </summary>
public sealed class Workforce
{
    private readonly Map _map;
    private readonly int[] _workers = new int[Enum.GetValues<GiftManager.Type>().Length];
    private float _timeSpawn;
    private int _charactersNb;
    private int _charactersRusherNb;
    private int _charactersBigNb;
    private int _charactersWitchNb;
    private int _charactersWizardNb;
    private int _charactersGolemNb;
    private GiftManager? _giftManager;

    public Workforce(Map map, GameObject characters)
    {
        _map = map;
        Container = characters;
    }

    /// <summary>The "Characters" container, parent of every worker of the world.</summary>
    public GameObject Container { get; }

    /// <summary>Game seconds spent playing since the world began or since the last spawn.</summary>
    public float TimeSpawn => _timeSpawn;

    /// <summary>Adds every worker of the world to <paramref name="result"/>: the active workers under the
    /// container.</summary>
    public void GetCharacters(List<Character> result)
    {
        var t = Container.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Live(t.GetChild(i)) is { } c)
            {
                result.Add(c);
            }
        }
    }

    public int Count()
    {
        var count = 0;
        var t = Container.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Live(t.GetChild(i)) is not null)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Instantiates a worker under the container at <paramref name="pos"/> and makes it hop.</summary>
    public Character Add(Character c, Vector3 pos)
    {
        var scene = Container.Scene!;
        var worker = scene.Instantiate(c, Container.Transform, pos);
        OMBehaviour.OMMANAGER.soundManager?.PlayEffect("Spawn", 0.4f, scene.Random.Range(1.2f, 1.5f), "", 0.03f);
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

    /// <summary>One frame of play: adds its game time to the time since the last spawn, then spawns at most one
    /// worker.</summary>
    public void Play(float deltaTime)
    {
        _timeSpawn += deltaTime;
        var rm = OMBehaviour.RESOURCESMANAGER;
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

        if (OMBehaviour.GAME.menuGame is not { } menu)
        {
            return;
        }

        _ = AddCharacter(ref _charactersWizardNb, menu.bbWorkersWizardNb, rm.characterWizard)
            || AddCharacter(ref _charactersGolemNb, menu.bbWorkersGolemNb, rm.characterGolem)
            || AddCharacter(ref _charactersWitchNb, menu.bbWorkersWitchNb, rm.characterWitch)
            || AddCharacter(ref _charactersBigNb, menu.bbWorkersBigNb, rm.characterBig)
            || AddCharacter(ref _charactersRusherNb, menu.bbWorkersRusherNb, rm.characterRusher)
            || AddCharacter(ref _charactersNb, menu.bbWorkersNb, rm.character);
    }

    private static Character? Live(Transform t)
    {
        var go = t.GameObject;
        return go.IsDestroyed || !go.ActiveSelf ? null : go.GetComponent<Character>();
    }

    /// <summary>A gift worker of <paramref name="type"/>, when one is missing and the interval has passed.</summary>
    private bool AddNonResetCharacter(Character? character, GiftManager.Type type)
    {
        if (_workers[(int)type] >= GiftLevel(type) || !Spawn(character))
        {
            return false;
        }

        _workers[(int)type]++;
        return true;
    }

    /// <summary>A bought worker, when <paramref name="bt"/>'s value exceeds the <paramref name="nb"/> bought so far and
    /// the interval has passed.</summary>
    private bool AddCharacter(ref int nb, ButtonBonus? bt, Character? character)
    {
        if (bt is null || !(bt.GetValue() > nb) || !Spawn(character))
        {
            return false;
        }

        nb++;
        return true;
    }

    private bool Spawn(Character? character)
    {
        if (!(_timeSpawn > SpawnInterval()) || character is null || _map.voxelModel is not { } house)
        {
            return false;
        }

        house.AddCharacter(character);
        _timeSpawn = 0;
        return true;
    }

    private static float SpawnInterval() => OMBehaviour.GAME.menuGame?.bbWorkersSpawn?.GetValue() ?? 1f;

    private int GiftLevel(GiftManager.Type type)
    {
        if (!_giftManager.IsAlive())
        {
            _giftManager = OMBehaviour.GAME.rewardManager
                           ?? OMBehaviour.GAME.GetComponentInChildren<GiftManager>(includeInactive: true);
        }

        return _giftManager?.GetLevel(type) ?? 0;
    }
}
