using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.Setup;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Autoplay;

/// <summary>
/// The headless player: plays as an attentive player would, in real time. It taps the column nearest to the house
/// a few times a second (the tap-mining road: <see cref="Cube.MineMerge"/> with the tap upgrades, then
/// <see cref="VoxelModel.AddCoins"/>), buys the cheapest upgrade it can afford by pressing its button (which also
/// accepts the rewarded video that unlocks a button's first level, when the ad network fills one), and records
/// when the world was mined out, the coins along the way and every purchase. It takes the completion panel's new-world
/// video (continuing when no video comes within <see cref="videoPatience"/>), the tripled offline amount when a video is
/// ready, and opens the reward tree to claim an unlocked gift every <see cref="giftInterval"/> seconds. It takes the
/// speed boost and a bonus offer whenever they are offered and a video is ready, and dismisses the milestone banner a
/// moment after it comes up. Its <see cref="model"/> says how often it taps and shops and which of these optional
/// videos it watches; every model sets out on an expedition once it has won world <see cref="EXPEDITION_WORLD"/> (or
/// early, after a long world from world 10 on) and buys the cheapest perk it can afford at each look at the shop.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>The world whose win every model answers with an expedition, as it did when the worlds ended there, so
    /// that its runs compare with earlier balance reports.</summary>
    public const int EXPEDITION_WORLD = 15;

    /// <summary>Taps per real second.</summary>
    public float tapsPerSecond = 4f;

    /// <summary>Real seconds between two looks at the shop.</summary>
    public float shopInterval = 0.5f;

    /// <summary>Real seconds to wait for a rewarded video before taking the plain choice.</summary>
    public float videoPatience = 10f;

    /// <summary>Real seconds between two looks at the reward tree.</summary>
    public float giftInterval = 120f;

    private readonly List<ButtonBonus> _buttons = [];
    private readonly List<Character> _workers = [];
    private readonly List<Cube> _columns = [];
    private float _worldStart;
    private float _panelSince = -1f;
    private float _offerSince = -1f;
    private float _nextGiftLook = 30f;
    private int _wonLevel;
    private Amount _wonCoins;
    private float _wonMinutes;
    private MenuWin? _hooked;
    private ButtonReward? _claiming;
    private float _claimSince;
    private Cube? _target;
    private float _nextTap;
    private float _nextShop;
    private float _nextSample;
    private Map? _map;
    private readonly Dictionary<BonusesRewardButton, bool> _offersRunning = [];
    private bool _boostRunning;
    private bool _bannerUp;
    private float _bannerSince;

    public AutoPlayReport Report { get; } = new();

    /// <summary>How this player plays.</summary>
    public PlayerModel model = PlayerModel.Default;

    private float _runStart;

    /// <summary>Adds the player to a running game, playing as <paramref name="model"/> (the default player when none).</summary>
    public static AutoPlayer Attach(GameApp app, PlayerModel? model = null)
    {
        var go = new GameObject("AutoPlayer");
        model ??= PlayerModel.Default;
        var player = new AutoPlayer { model = model, tapsPerSecond = model.tapsPerSecond, shopInterval = model.shopInterval };
        go.AddComponent(player);
        app.Scene.Add(go);
        return player;
    }

    protected override void Update()
    {
        var game = OMBehaviour.GAME;
        var now = Clock.UnscaledTime;
        if (game.map is not { } map || !map.IsAlive())
        {
            return;
        }

        if (!ReferenceEquals(map, _map))
        {
            _map = map;
            _target = null;
            _worldStart = now;
            Report.WorldsStarted++;
        }

        Report.WorkersOffMap = Math.Max(Report.WorkersOffMap, CountOffMap(map));
        if (OMBehaviour.DATAMANAGER.GetCoins().IsMax)
        {
            Report.CeilingFrames++;
        }

        HookWin(game);
        TakeOffline(game, now);
        LookAtGifts(game, now);

        var minutes = now / 60f;
        if (now >= _nextSample)
        {
            _nextSample = now + 60f;
            Report.CoinsByMinute.Add(new AutoPlayReport.Sample(Math.Round((double)minutes, 2), Balance(),
                Math.Round((double)map.GetPercentage(), 4), Relics.Earned));
            Snapshot();
        }

        Boosts(game.menuGame, now);
        if (game.state == Game.States.Playing)
        {
            if (now >= _nextTap)
            {
                _nextTap = now + 1f / MathF.Max(tapsPerSecond, 0.1f);
                Tap(game, map);
            }

            if (now >= _nextShop)
            {
                _nextShop = now + shopInterval;
                for (var i = 0; i < model.buysPerLook && Shop(game, minutes); i++)
                {
                }

                BuyPerks();
                ExpeditionEarly(game, now);
            }
        }
        else if (Report.MinutesToMinedOut is null && game.state is Game.States.Winining or Game.States.Win)
        {
            Report.MinutesToMinedOut = Math.Round((double)minutes, 2);
            Report.CoinsAtMinedOut = Balance();
        }

        if (Report.MinutesToWin is null && game.state == Game.States.Win)
        {
            Report.MinutesToWin = Math.Round((double)minutes, 2);
        }

        ChooseOnWin(game, map, now);
    }

    private void HookWin(Game game)
    {
        if (game.menuWin is not { } win || ReferenceEquals(win, _hooked))
        {
            return;
        }

        _hooked = win;
        win.Chosen += choice => AddWorld(choice switch
        {
            MenuWin.Choice.NewWorld => "newWorld",
            MenuWin.Choice.DoubleCoins => "doubleCoins",
            _ => "continue",
        });
    }

    private void ChooseOnWin(Game game, Map map, float now)
    {
        if (game.state != Game.States.Win || game.menuWin is not { } win || !win.GameObject.ActiveInHierarchy)
        {
            _panelSince = -1f;
            return;
        }

        if (_panelSince < 0f)
        {
            _panelSince = now;
            _wonLevel = OMBehaviour.DATAMANAGER.GetLevel();
            _wonCoins = map.voxelModel?.coins ?? Amount.Zero;
            _wonMinutes = (now - _worldStart) / 60f;
        }

        if (OMBehaviour.OMMANAGER.adsManager?.rewardedVisible == true)
        {
            return;
        }

        if (_wonLevel >= EXPEDITION_WORLD && Expeditions.CanStartEarly(_wonLevel))
        {
            var level = _wonLevel;
            AddWorld("expedition");
            Expeditions.SetOut();
            RecordExpedition(level, now);
        }
        else if (win.bRewardNewWorld is { IsUsable: true } newWorld)
        {
            newWorld.Click();
        }
        else if (now - _panelSince >= videoPatience && win.bNext is { IsUsable: true } next)
        {
            next.Click();
        }
    }

    private void TakeOffline(Game game, float now)
    {
        if (game.menuGift is not { IsOpen: true } gift)
        {
            _offerSince = -1f;
            return;
        }

        if (_offerSince < 0f)
        {
            _offerSince = now;
        }

        if (OMBehaviour.OMMANAGER.adsManager?.rewardedVisible == true)
        {
            return;
        }

        if (model.takesOptionalVideos && gift.bReward is { IsUsable: true } tripled)
        {
            Report.OfflineChoice = "tripled";
            tripled.Click();
        }
        else if (now - _offerSince >= videoPatience && gift.bCoins is { IsUsable: true } plain)
        {
            Report.OfflineChoice = "plain";
            plain.Click();
        }
    }

    /// <summary>Opens the reward tree, claims the unlocked gift when a video is ready, and goes back to the HUD.</summary>
    private void LookAtGifts(Game game, float now)
    {
        if (!model.takesOptionalVideos || game.menuReward is not { } tree || game.menuGame is not { } menu
            || game.state != Game.States.Playing || OMBehaviour.OMMANAGER.adsManager?.rewardedVisible == true)
        {
            return;
        }

        if (tree.GameObject.ActiveInHierarchy)
        {
            if (_claiming is { } claimed)
            {
                if (claimed.status == ButtonReward.Status.Watched)
                {
                    var gift = claimed.CurrentGift;
                    Report.GiftsClaimed.Add(claimed.tier + ":" + gift.type + " x" + gift.nbr);
                }
                else if (now - _claimSince < videoPatience)
                {
                    return;
                }

                _claiming = null;
                tree.bBack?.Click();
                return;
            }

            foreach (var entry in tree.Entries)
            {
                if (entry.status == ButtonReward.Status.Unlocked && entry.bPlay is { IsUsable: true } play)
                {
                    _claiming = entry;
                    _claimSince = now;
                    play.Click();
                    return;
                }
            }

            tree.bBack?.Click();
            return;
        }

        if (now < _nextGiftLook || !tree.rewardsOn || OMBehaviour.OMMANAGER.adsManager?.IsRewardBasedVideo() != true)
        {
            return;
        }

        _nextGiftLook = now + giftInterval;
        menu.bRewardTree?.Click();
    }

    /// <summary>Real seconds the player reads the banner before dismissing it.</summary>
    public float bannerReadSeconds = 1.5f;

    private void Boosts(MenuGame? menu, float now)
    {
        if (menu is null)
        {
            return;
        }

        if (menu.thanksButton is { } banner)
        {
            if (banner.doneWithTimer && !_bannerUp)
            {
                Report.Banners++;
                _bannerSince = now;
            }

            _bannerUp = banner.doneWithTimer;
            if (_bannerUp && now - _bannerSince >= bannerReadSeconds)
            {
                BoostControls.DismissBanner(menu);
            }
        }

        var ads = OMBehaviour.OMMANAGER.adsManager;
        var ready = ads is not null && ads.IsRewardBasedVideo() && !ads.IsInterstitialOrRewardedVisible();
        if (menu.bonusSpeed is { } boost)
        {
            if (model.takesBoosts && !boost.IsActive() && ready && boost.bt is { IsUsable: true })
            {
                BoostControls.TakeSpeedBoost(menu);
            }

            if (boost.IsActive() && !_boostRunning)
            {
                Report.Boosts++;
            }

            _boostRunning = boost.IsActive();
        }

        if (menu.bonusesReward is not { } offers)
        {
            return;
        }

        if (model.takesOffers && ready && !offers.IsActive())
        {
            // Of the offers shown, the kind taken least often so far: the player tries them all.
            var shown = offers.GetShown();
            var pick = -1;
            for (var i = 0; i < shown.Count; i++)
            {
                if (pick < 0 || Report.Offers.GetValueOrDefault(offers.KindOf(shown[i]))
                    < Report.Offers.GetValueOrDefault(offers.KindOf(shown[pick])))
                {
                    pick = i;
                }
            }

            if (pick >= 0)
            {
                BoostControls.TakeOffer(menu, pick);
            }
        }

        foreach (var offer in (BonusesRewardButton?[])[offers.bbThunder, offers.bbSkyBreaker, offers.bbEarthBreaker,
                     offers.bbAutoRecolt, offers.bbDoubleCharacters])
        {
            if (offer is null)
            {
                continue;
            }

            var running = offer.IsActive();
            if (running && !_offersRunning.GetValueOrDefault(offer))
            {
                var kind = offers.KindOf(offer);
                Report.Offers[kind] = Report.Offers.GetValueOrDefault(kind) + 1;
            }

            _offersRunning[offer] = running;
        }
    }

    private int CountOffMap(Map map)
    {
        var low = map.CellPosition(0, 0) + map.Transform.Position - new Vector3(0.5f);
        var high = map.CellPosition(map.SIZE - 1, map.SIZE - 1) + map.Transform.Position + new Vector3(0.5f);
        var count = 0;
        map.GetCharacters(_workers);
        foreach (var worker in _workers)
        {
            var p = worker.navMeshAgent is { } agent ? agent.Transform.Position : worker.Transform.Position;
            if (p.X < low.X || p.X > high.X || p.Z < low.Z || p.Z > high.Z)
            {
                count++;
            }
        }

        return count;
    }

    private static Amount Balance() => OMBehaviour.DATAMANAGER.GetCoinsTotal();

    private void Tap(Game game, Map map)
    {
        if (!_target.IsAlive() || _target!.Height < 1)
        {
            _target = map.NearestStandingColumn(map.voxelModel.Transform.Position);
        }

        if (_target is null || game.menuGame is null)
        {
            return;
        }

        var coins = OMBehaviour.PLAYER.TapCube(_target);
        Report.Taps++;
        Report.CoinsFromTaps += coins;
    }

    /// <summary>Buys the cheapest upgrade it can; false when it bought nothing.</summary>
    private bool Shop(Game game, float minutes)
    {
        if (game.menuGame is not { } menu)
        {
            return false;
        }

        _buttons.Clear();
        foreach (var bb in (ButtonBonus?[])[menu.bbWorkersNb, menu.bbWorkersRusherNb, menu.bbWorkersBigNb,
                     menu.bbWorkersWitchNb, menu.bbWorkersWizardNb, menu.bbWorkersGolemNb, menu.bbWorkersSpeed,
                     menu.bbWorkersSpawn, menu.bbWorkersPower, menu.bbWorkersCapacity, menu.bbCubesPower,
                     menu.bbFingerPower, menu.bbFingerSize])
        {
            if (bb is not null && bb.IsAlive() && bb.bt is { } bt && bt.IsUsable && bb.CanIncrease())
            {
                _buttons.Add(bb);
            }
        }

        ButtonBonus? cheapest = null;
        foreach (var bb in _buttons)
        {
            if (cheapest is null || bb.GetCoins() < cheapest.GetCoins())
            {
                cheapest = bb;
            }
        }

        if (cheapest is null)
        {
            return false;
        }

        var level = cheapest.GetLevel();
        var price = cheapest.GetCoins();
        cheapest.bt.Click();
        if (cheapest.GetLevel() > level)
        {
            Report.Purchases.Add(new AutoPlayReport.Purchase(Math.Round((double)minutes, 2), cheapest.field, level + 1, price));
            if (price.IsMax)
            {
                Report.CeilingPurchases++;
            }

            return true;
        }

        Report.VideoUnlocks++;
        return false;
    }

    /// <summary>Saves up for the perk level that gives most for its price (what the model thinks the perk worth,
    /// over its next level's cost) and buys it once the relics are there, as long as one can be bought.</summary>
    private void BuyPerks()
    {
        while (Perks.All.Where(p => !Perks.IsFull(p) && model.Weight(p.id) > 0f)
                   .OrderBy(p => Perks.NextCost(p).ToDouble() / model.Weight(p.id)).FirstOrDefault() is { } perk && Perks.Buy(perk))
        {
        }
    }

    /// <summary>From world 10 on, a world that has lasted longer than the model bears is left for an expedition
    /// through the HUD's button and its confirmation.</summary>
    private void ExpeditionEarly(Game game, float now)
    {
        var level = OMBehaviour.DATAMANAGER.GetLevel();
        if ((now - _worldStart) / 60f < model.earlyExpeditionMinutes || !Expeditions.CanStartEarly(level)
            || game.menuGame?.GetComponent<LongGameHud>() is not { bExpedition: { IsUsable: true } button, menuExpedition: { } confirm })
        {
            return;
        }

        button.Click();
        if (confirm.bGo is { IsUsable: true } go && go.Click() && OMBehaviour.DATAMANAGER.GetLevel() == DataManager.DEFAULT_LEVEL)
        {
            RecordExpedition(level, now);
        }
    }

    private void RecordExpedition(int highestWorld, float now)
    {
        Report.Expeditions.Add(new AutoPlayReport.ExpeditionRun(highestWorld, Relics.Earned, Math.Round((now - _runStart) / 60.0, 2)));
        _runStart = now;
        Snapshot();
    }

    private void AddWorld(string choice) => Report.Worlds.Add(new AutoPlayReport.WorldWon(_wonLevel,
        Math.Round((double)_wonMinutes, 2), _wonCoins, choice, LifetimeStats.Expeditions));

    /// <summary>Brings the report's achievement count and perk levels up to date.</summary>
    public void Snapshot()
    {
        Report.Achievements = Achievements.EarnedCount();
        foreach (var perk in Perks.All)
        {
            Report.Perks[perk.id] = Perks.Level(perk);
        }
    }
}
