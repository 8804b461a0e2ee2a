using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.World;

namespace Delvora.Expedition;

/// <summary>
/// The long game's running part: gives every new world the starting crew of its perk, taps by itself at the
/// auto-tap perk's rate, keeps the lifetime statistics that no other component counts (worlds won, offers and boosts
/// started, the most workers at once) and checks the achievements once a second, raising <see cref="Earned"/>
/// for each one earned.
/// </summary>
public sealed class LongGame : OMBehaviour
{
    public const string MINERS_FIELD = "workers-nb";

    /// <summary>Raised for each achievement earned.</summary>
    public event Action<Achievement>? Earned;

    private Map? _map;
    private bool _boostRunning;
    private int _offersRunning;
    private float _nextCheck;
    private float _nextAutoTap;
    private Cube? _autoTarget;
    private Hud.BonusesRewardButton?[]? _offers;

    protected override void Start()
    {
        LifetimeStats.MergeOldCounts();
        LifetimeStats.CountWorldsBefore(DATAMANAGER.GetLevel());
    }

    protected override void Update()
    {
        var game = GAME;
        if (game.map is not { } map || !map.IsAlive())
        {
            return;
        }

        if (!ReferenceEquals(map, _map))
        {
            _map = map;
            _autoTarget = null;
            GiveStartingCrew(game);
        }

        CountBoosts(game);
        AutoTap(game, map);
        var now = Clock.UnscaledTime;
        if (now >= _nextCheck)
        {
            _nextCheck = now + 1f;
            LifetimeStats.Best(LifetimeStats.MOST_WORKERS, map.GetCharacters().Count);
            foreach (var achievement in Achievements.Check(DATAMANAGER.GetLevel()))
            {
                Earned?.Invoke(achievement);
            }
        }
    }

    /// <summary>Raises the miner level to the starting crew's (a world that already has more keeps them).</summary>
    private static void GiveStartingCrew(Game game)
    {
        var miners = game.menuGame?.bbWorkersNb;
        var start = Math.Min(Perks.StartingMiners, miners?.maxLevel ?? 1);
        if (miners is not null && miners.GetLevel() < start)
        {
            ADataManager.SetInt(MINERS_FIELD, start);
            game.menuGame!.ResetBts();
        }
    }

    private void CountBoosts(Game game)
    {
        if (game.menuGame is not { } menu)
        {
            return;
        }

        var boost = menu.bonusSpeed is { } speed && speed.IsActive();
        if (boost && !_boostRunning)
        {
            LifetimeStats.Count(LifetimeStats.BOOSTS);
        }

        _boostRunning = boost;
        var offers = 0;
        if (menu.bonusesReward is { } reward)
        {
            _offers ??= [reward.bbThunder, reward.bbSkyBreaker, reward.bbEarthBreaker, reward.bbAutoRecolt, reward.bbDoubleCharacters];
            foreach (var offer in _offers)
            {
                offers += offer is not null && offer.IsActive() ? 1 : 0;
            }
        }

        if (offers > _offersRunning)
        {
            LifetimeStats.Count(LifetimeStats.OFFERS);
        }

        _offersRunning = offers;
    }

    /// <summary>Taps on game time, so that they stop while the game is frozen (an ad, the banner) as the workers do.</summary>
    private void AutoTap(Game game, Map map)
    {
        var rate = Perks.AutoTapsPerSecond;
        var now = Clock.Time;
        if (rate <= 0f || game.state != Game.States.Playing || now < _nextAutoTap)
        {
            return;
        }

        _nextAutoTap = now + 1f / rate;
        if (!_autoTarget.IsAlive() || _autoTarget!.Height < 1)
        {
            _autoTarget = map.NearestStandingColumn(map.voxelModel.Transform.Position);
        }

        PLAYER.TapCube(_autoTarget);
    }
}
