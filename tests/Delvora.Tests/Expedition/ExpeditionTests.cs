/*
 * Plays whole games in memory to check what an expedition resets, keeps and pays, and how its
 * panels and perks behave around it. Start and the perk tests fill a MemoryKeyValueStore before a
 * ServicesHost is built on it, then step the host so that the scene exists. The tests then click
 * HUD controls, step again and read the outcome through static state such as OMBehaviour,
 * LifetimeStats, Relics and ADataManager. That state belongs to the running game, so each check
 * comes after a step and before the host is disposed.
 */
using Delvora.Engine.Storage;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.Tests.Services;

namespace Delvora.Tests.Expedition;

public sealed class ExpeditionTests
{
    /// <summary>A game in <paramref name="world"/> with upgrades bought, gifted golems, coins and lifetime coins.</summary>
    private static (ServicesHost Host, Game Game, LongGameHud Hud) Start(int world)
    {
        // The save is written before the host exists, so the game starts from it as from an
        // earlier session. The raw keys end in 1, while code that goes through ADataManager uses
        // names such as DataManager.COINSTOTAL.
        var store = new MemoryKeyValueStore();
        store.SetInt("LEVEL1", world);
        store.SetInt("cubes-power1", 7);
        store.SetInt("NonResetable-Golem1", 3);
        store.SetString("COINS1", "5000");
        store.SetString("COINSTOTAL1", "900000");
        var host = new ServicesHost(store: store);
        // Half a second must be played first: GAME, its menuGame and the LongGameHud component
        // read below belong to the started scene.
        host.Step(0.5f);
        var game = OMBehaviour.GAME;
        return (host, game, game.menuGame!.GetComponent<LongGameHud>()!);
    }

    /// <summary>
    /// Goes through Winining before Win instead of jumping to the end state. Callers must run at
    /// least a frame afterwards before they read what the win caused.
    /// </summary>
    private static void Win(Game game)
    {
        game.state = Game.States.Winining;
        game.state = Game.States.Win;
    }

    /// <summary>
    /// World 15 is the frontier that FrontierTests finds for the configured upgrades; 16 is the
    /// first world past it and 40 lies far beyond.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(40)]
    public void The_completion_panel_leads_on_to_the_next_world_past_world_15(int world)
    {
        var (host, game, _) = Start(world);
        // The deconstruction does not own the host; this declaration disposes it when the test
        // ends, also after a failed assertion.
        using var _ = host;
        var data = OMBehaviour.DATAMANAGER;
        // Puts the lifetime coins exactly at 2^64 - 1, so that the 1000 coins added at the end
        // must carry the total over the 64-bit limit.
        ADataManager.SetString(DataManager.COINSTOTAL, ulong.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Win(game);
        host.Frame();
        var win = game.menuWin!;
        Assert.True(win.bRewardNewWorld.GameObject.ActiveInHierarchy);

        // The reward needs three steps: the click, an ad closed as rewarded, and time for the next
        // world to start. Reading the level earlier would test a half-finished change.
        win.bRewardNewWorld.Click();
        host.Ads.Close(rewarded: true);
        host.Step(0.5f);
        Assert.Equal(Game.States.Playing, game.state);
        Assert.Equal(world + 1, data.GetLevel());
        Assert.Equal(Delvora.World.Map.DEFAULT_SIZE, game.map!.SIZE);
        // Inactive buttons count too, so a price that is not on screen cannot hide a saturated
        // amount.
        var prices = game.menuGame!.GetComponentsInChildren<ButtonBonus>(includeInactive: true).Select(b => b.GetCoins()).ToList();
        Assert.All(prices, p => Assert.False(p.IsMax));
        // Ten times the last world's, as every world before: the golem's first price in world 16 is past 2^64.
        Assert.Contains(prices, p => p >= BonusCurve.WorldMultiplier(world + 1));
        // A total kept in a ulong would wrap or stop at its maximum here; the comparison below
        // passes only if the sum really grows beyond it.
        data.AddCoins(1000);
        Assert.True(data.GetCoinsTotal() > ulong.MaxValue);
    }

    /// <summary>
    /// Start seeds power level 7, 3 golems, 5000 coins and 900000 lifetime coins, so each value
    /// that is reset differs from its starting value and the one that is kept is recognisable.
    /// </summary>
    [Fact]
    public void The_expedition_resets_the_run_to_world_1_and_keeps_relics_and_lifetime_statistics()
    {
        var (host, game, hud) = Start(15);
        using var _ = host;
        host.Frame();
        // Kept to show that the expedition builds another map; a matching level number alone would
        // not prove it.
        var oldMap = game.map;
        // The first click only opens the panel; the run ends with the click on bGo.
        Assert.True(hud.bExpedition!.Click());
        Assert.True(hud.menuExpedition!.bGo!.Click());
        host.Step(0.5f);

        Assert.Equal(Game.States.Playing, game.state);
        Assert.NotSame(oldMap, game.map);
        Assert.Equal(1, OMBehaviour.DATAMANAGER.GetLevel());
        Assert.Equal(0UL, OMBehaviour.DATAMANAGER.GetCoins());
        Assert.Equal(900000UL, OMBehaviour.DATAMANAGER.GetCoinsTotal());
        Assert.Equal(1, game.menuGame!.bbCubesPower.GetLevel());
        Assert.Equal(0, game.rewardManager!.GetLevel(GiftManager.Type.Golem));
        // Taking the gifted golems away must not be reported as a gift problem, so the log is
        // searched for warnings or worse in that category.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= Engine.Logging.LogLevel.Warning && l.Category == "Gift");
        Assert.Equal(1, LifetimeStats.Expeditions);
        Assert.Equal(15, LifetimeStats.Get(LifetimeStats.BEST_WORLD));
        Assert.False(host.Store.HasKey("WONWORLD1"));
        // 57 for the expedition, plus what the achievements it completed give.
        Assert.True(Relics.Earned >= 57UL, Relics.Earned.ToString());
        Assert.Contains(Achievements.All, a => a.kind == Achievement.Kind.Expeditions && Achievements.IsEarned(a));
        // The toast is looked for only after four more seconds of play, not straight after the
        // reset.
        host.Step(4f);
        Assert.NotNull(hud.ToastShown);
    }

    /// <summary>
    /// 9 and 10 are the two sides of the threshold: the button is hidden in the first and active in
    /// the second.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void From_world_10_on_the_hud_offers_an_early_expedition_after_a_confirmation(int world, bool offered)
    {
        var (host, _, hud) = Start(world);
        using var _ = host;
        host.Step(0.5f);
        Assert.Equal(offered, hud.bExpedition!.GameObject.ActiveInHierarchy);
        // Without the button there is nothing to confirm, so the case for world 9 ends here.
        if (!offered)
        {
            return;
        }

        // 25 is what Relics.ForWorld gives for world 10 with factor 1; the panel repeats it and
        // sets it against the 31 of world 11.
        Assert.Equal("Expedition +25", hud.tExpedition!.Value);
        Assert.True(hud.bExpedition.Click());
        var confirm = hud.menuExpedition!;
        Assert.True(confirm.GameObject.ActiveSelf);
        Assert.Equal("Pays 25 relics now", confirm.tPays!.Value);
        Assert.Equal("At world 11 it pays 31", confirm.tLater!.Value);
        // Opening the panel must not change the run; the level is checked again after the cancel
        // for the same reason.
        Assert.Equal(world, OMBehaviour.DATAMANAGER.GetLevel());

        Assert.True(confirm.bCancel!.Click());
        Assert.False(confirm.GameObject.ActiveSelf);
        Assert.Equal(world, OMBehaviour.DATAMANAGER.GetLevel());

        hud.bExpedition.Click();
        Assert.True(confirm.bGo!.Click());
        host.Step(0.5f);
        Assert.Equal(1, OMBehaviour.DATAMANAGER.GetLevel());
        // Relics.Earned also holds what achievements paid during this run. Taking off the relics
        // of each earned achievement leaves the payout of the expedition alone, 25.
        Assert.Equal(25UL, Relics.Earned - Achievements.All.Where(Achievements.IsEarned).Aggregate(Amount.Zero, (s, a) => s + a.relics));
    }

    /// <summary>
    /// Leaving world 10 early has to close that game as lost, and winning world 1 afterwards must
    /// count as the only won world.
    /// </summary>
    [Fact]
    public void An_early_expedition_from_the_hud_ends_the_world_it_leaves_for_the_services()
    {
        var (host, game, hud) = Start(10);
        using var _ = host;
        host.Step(0.5f);
        // Both baselines are read once world 10 is running, so the later differences cover just
        // the expedition and the win after it.
        var games = host.Store.GetInt("OM_PLAYER_GAME_COUNT1");
        var won = LifetimeStats.Get(LifetimeStats.WORLDS);
        // A value other than zero makes the reset visible; with no taps recorded the check after
        // the expedition would pass by itself.
        ADataManager.SetInt(GameStatistics.WORLD_TAPS, 40);
        hud.bExpedition!.Click();
        Assert.True(hud.menuExpedition!.bGo!.Click());
        host.Step(0.5f);
        // World 1 of the new run starts its own figures.
        Assert.Equal(0, GameStatistics.Get(GameStatistics.WORLD_TAPS));
        Win(game);
        host.Step(0.5f);

        // Only the last two games matter here: the abandoned one at level 10 and the one won at
        // level 1, in that order.
        var played = host.Root.analyticsManager!.GetSession().games.TakeLast(2).Select(g => $"{g.level}:{g.status}");
        Assert.Equal(["10:LOSE", "1:WIN"], played);
        // One new game is counted, the one in world 1. World 10 was already counted when the
        // baseline was read.
        Assert.Equal(games + 1, host.Store.GetInt("OM_PLAYER_GAME_COUNT1"));
        Assert.DoesNotContain("10_level_reached", host.Attribution.Events);
        // The count rises by one for the win in world 1; an expedition out of world 10 does not
        // add to it.
        Assert.Equal(won + 1, LifetimeStats.Get(LifetimeStats.WORLDS));
    }

    /// <summary>
    /// Level 3 gives 1.5 taps a second, so two seconds are enough to see the count rise before time
    /// is stopped.
    /// </summary>
    [Fact]
    public void Auto_tap_stops_while_the_game_is_frozen()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("PERK_autoTap1", 3);
        var host = new ServicesHost(store: store);
        using var _ = host;
        host.Step(1f);
        var before = LifetimeStats.Get(LifetimeStats.TAPS);
        host.Step(2f);
        Assert.True(LifetimeStats.Get(LifetimeStats.TAPS) > before, "auto-tap runs while the game does");

        host.App.Scene.Clock.TimeScale = 0f;
        // Read again after the freeze, since the taps made while the clock still ran must not
        // count as a failure.
        var frozen = LifetimeStats.Get(LifetimeStats.TAPS);
        host.Step(5f);

        Assert.Equal(frozen, LifetimeStats.Get(LifetimeStats.TAPS));
    }

    /// <summary>
    /// Both effects come from the seeded save: crew perk level 2 raises the first world's workers
    /// from 1 to 5, and 150 lifetime taps already satisfy taps100.
    /// </summary>
    [Fact]
    public void Each_new_world_starts_with_the_starting_crew_and_achievements_pay_once()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("PERK_startingCrew1", 2);
        store.SetInt("LT_TAPS1", 150);
        var host = new ServicesHost(store: store);
        using var _ = host;
        host.Step(1.5f);
        Assert.Equal(5, OMBehaviour.GAME.menuGame!.bbWorkersNb.GetLevel());
        var taps = Achievements.All.First(a => a.id == "taps100");
        Assert.True(Achievements.IsEarned(taps));
        // The achievement has been paid by now. Two more seconds with its condition still met must
        // leave the earned relics unchanged.
        var relics = Relics.Earned;
        host.Step(2f);
        Assert.Equal(relics, Relics.Earned);
    }

    [Fact]
    public void The_panels_sit_on_the_modal_stack_where_Esc_closes_them_and_Enter_confirms_an_expedition()
    {
        var (host, game, hud) = Start(15);
        using var _ = host;
        // The test calls Cancel, Page and Confirm on the stack itself, so it covers what the keys
        // lead to and not the key presses.
        var stack = Engine.UI.ModalStack.Of(host.App.Scene)!;
        hud.bPerks!.Click();
        host.Frame();
        Assert.Same(hud.menuPerks!.GameObject, stack.Top?.GameObject);
        Assert.True(stack.Cancel());
        Assert.False(hud.menuPerks.GameObject.ActiveSelf);

        hud.bAchievements!.Click();
        host.Frame();
        // Paging goes to the panel on top, so the achievements have to be open and a frame played
        // before this call.
        Assert.True(stack.Page(1));
        Assert.Equal(1, hud.menuAchievements!.page);
        stack.Cancel();
        Assert.Null(stack.Top);

        hud.bExpedition!.Click();
        host.Frame();
        Assert.Same(hud.menuExpedition!.GameObject, stack.Top?.GameObject);
        // Confirm has the same result as a click on bGo: the run is back in world 1 and one
        // expedition is counted.
        Assert.True(stack.Confirm());
        host.Step(0.5f);
        Assert.Equal(1, OMBehaviour.DATAMANAGER.GetLevel());
        Assert.Equal(1, LifetimeStats.Expeditions);
    }
}
