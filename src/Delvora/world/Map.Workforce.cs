/*
 * Fills the world with workers and answers who is in it. Upgrade compares how many workers of each
 * kind have been spawned with how many are owed, by gift level or by bonus button value, and hands
 * the first kind that is behind to voxelModel. Gift and bought workers are counted apart but share
 * the one timer _timeSpawn, so a spawn of either sort makes both wait. The lookups read the
 * children of the _characters container instead of these counters, so copies placed there are
 * found too.
 */
using System.Numerics;
using Delvora.Engine.Physics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.Workers;

namespace Delvora.World;

/// <summary>The workers: spawning gift and bought workers in their fixed order, lookups and speed.</summary>
public partial class Map
{
    private GameObject _characters = null!;
    private float _timeSpawn;
    /// <summary>
    /// Gift workers spawned so far, indexed by the numeric value of GiftManager.Type. It must be
    /// sized for the types in use before Upgrade runs, because indexing the empty starting array
    /// throws.
    /// </summary>
    private int[] _workers = [];
    private int _charactersNb;
    private int _charactersRusherNb;
    private int _charactersBigNb;
    private int _charactersWitchNb;
    private int _charactersWizardNb;
    private int _charactersGolemNb;
    private GiftManager? _giftManager;

    /// <summary>Game seconds spent playing since the world began or since the last spawn.</summary>
    public float TimeSpawn => _timeSpawn;

    /// <summary>Every worker of the world: the active workers under the "Characters" container.</summary>
    public List<Character> GetCharacters()
    {
        // A fresh list on each call, so a caller may destroy workers while looping over it, as
        // BonusDoubleCharactersEnd does.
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
        OMMANAGER.soundManager?.PlayEffect("Spawn", 0.4f, Random.Range(1.2f, 1.5f), "", 0.03f);
        var body = worker.GetComponentInChildren<Rigidbody>();
        if (body is not null)
        {
            // The impulse only moves a body that is not kinematic, so physics is switched on for
            // the hop and off again after 0.2 s.
            body.IsKinematic = false;
            body.WakeUp();
            body.AddForce(Vector3.UnitY * 2f, ForceMode.Impulse);
            worker.InvokeCallback(0.2f, () => body.IsKinematic = true, false);
        }

        return worker;
    }

    /// <summary>
    /// Counts without building a list; CheckWin uses it outside the Playing state, where zero
    /// workers means the win.
    /// </summary>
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

    /// <summary>
    /// Null for a destroyed or inactive child, and also for one that carries no Character.
    /// </summary>
    private static Character? LiveCharacter(Transform t)
    {
        var go = t.GameObject;
        return go.IsDestroyed || !go.ActiveSelf ? null : go.GetComponent<Character>();
    }

    /// <summary>At most one spawn per frame: gift workers first, then bought ones, each in its fixed order.</summary>
    private void Upgrade()
    {
        var rm = RESOURCESMANAGER;
        var menu = GAME.menuGame;
        if (rm is null)
        {
            return;
        }

        // Each call returns true only if it spawned, so the chain stops at the first success. A
        // kind that is owed but has no template returns false and lets the next one try.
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

    /// <summary>
    /// With gift level 2 and one spawned, 1 &gt;= 2 fails and a worker is due; the count then
    /// reaches 2 and the kind stops.
    /// </summary>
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

    /// <summary>
    /// The caller's counter goes up only after a spawn, so a worker held back by the timer stays
    /// due for a later call.
    /// </summary>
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

    /// <summary>
    /// One second when there is no menu or spawn button.
    /// </summary>
    private static float SpawnInterval() => GAME.menuGame?.bbWorkersSpawn?.GetValue() ?? 1f;

    /// <summary>
    /// Looks the manager up again whenever the cached one is no longer alive. Without a manager the
    /// level is 0, so no gift worker is due.
    /// </summary>
    private int GiftLevel(GiftManager.Type type)
    {
        if (!_giftManager.IsAlive())
        {
            _giftManager = GAME.rewardManager ?? GAME.GetComponentInChildren<GiftManager>(includeInactive: true);
        }

        return _giftManager?.GetLevel(type) ?? 0;
    }
}
