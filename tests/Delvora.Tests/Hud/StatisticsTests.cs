/*
 * Plays short stretches of a full game and checks the counters, world times and coins per minute
 * that GameStatistics and LifetimeStats keep, then how StatisticsPanel shows them. World counters
 * restart with a new world, while lifetime counters go on. Tests about saves fill a
 * MemoryKeyValueStore before the host is built, since old values are taken over during start-up,
 * and some hand the same store to several hosts in turn to imitate restarts.
 */
using Delvora.Engine.Storage;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;

namespace Delvora.Tests.Hud;

/// <summary>What the statistics panel shows is recorded as the game is played, per world and for all time.</summary>
public sealed class StatisticsTests
{
    private static int Get(string key) => GameStatistics.Get(key);

    [Fact]
    public void The_figures_of_a_world_add_up_and_start_afresh_in_the_next_one()
    {
        using var host = new ServicesHost();
        host.Step(3f);
        var game = OMBehaviour.GAME;
        var statistics = host.App.Scene.FindFirst<GameStatistics>()!;
        foreach (var cube in game.map!.GetCubes().Take(3))
        {
            OMBehaviour.PLAYER.TapCube(cube);
        }

        var miners = game.menuGame!.bbWorkersNb;
        // Gives exactly the price of one level, so the single click below is one purchase in both
        // level counters.
        ADataManager.SetAmount(DataManager.COINS, miners.GetCoins());
        host.Step(0.25f);
        miners.bt.Click();
        host.Step(10f);

        Assert.Equal((3, 3), (Get(LifetimeStats.TAPS), Get(GameStatistics.WORLD_TAPS)));
        Assert.Equal((1, 1), (Get(GameStatistics.LEVELS), Get(GameStatistics.WORLD_LEVELS)));
        // The game has run 3 + 0.25 + 10 = 13.25 s, and the range leaves a second or so for
        // rounding.
        Assert.InRange(Get(GameStatistics.SECONDS), 12, 14);
        Assert.True(statistics.WorldBlocks() > 0);
        // Both block counts agree here because this is the first world and no earlier one has
        // added to the total.
        Assert.Equal(statistics.WorldBlocks(), Get(GameStatistics.BLOCKS));

        // Kept before the win, because the counter restarts with the next world and the recorded
        // world time is compared with it.
        var worldSeconds = Get(GameStatistics.WORLD_SECONDS);
        // The win is played through the state alone. Time passes once in Win and again in Playing,
        // so that both the end of one world and the start of the next are noticed.
        game.state = Game.States.Winining;
        game.state = Game.States.Win;
        host.Step(0.1f);
        game.state = Game.States.Playing;
        host.Step(2f);

        Assert.Equal(1, Get(LifetimeStats.WORLDS));
        Assert.Equal([worldSeconds], GameStatistics.WorldTimes());
        // The world's taps are back at 0 while the lifetime count keeps its 3.
        Assert.Equal((0, 3), (Get(GameStatistics.WORLD_TAPS), Get(LifetimeStats.TAPS)));
        Assert.Equal(0, Get(GameStatistics.WORLD_LEVELS));
        Assert.InRange(Get(GameStatistics.WORLD_SECONDS), 1, 3);
        Assert.True(Get(GameStatistics.SECONDS) > worldSeconds);
    }

    [Fact]
    public void A_won_world_is_counted_once_however_often_the_game_restarts_at_its_completion_panel()
    {
        // All the hosts share this store, as one save would be shared by several runs, and each
        // quits before the next one starts.
        var store = new MemoryKeyValueStore();
        using (var first = new ServicesHost(store: store))
        {
            first.Step(0.5f);
            OMBehaviour.GAME.state = Game.States.Winining;
            OMBehaviour.GAME.state = Game.States.Win;
            first.Step(0.5f);
            first.App.Quit();
        }

        for (var restart = 0; restart < 3; restart++)
        {
            using var again = new ServicesHost(store: store);
            again.Step(0.5f);
            // The restarted game comes up in the Win state again, which is the moment a second
            // count could slip in.
            Assert.Equal(Game.States.Win, OMBehaviour.GAME.state);
            again.App.Quit();
        }

        // What the achievements and the panel read alike.
        using var last = new ServicesHost(store: store);
        last.Step(0.5f);
        Assert.Equal(1, LifetimeStats.Get(LifetimeStats.WORLDS));
        Assert.Equal(1, store.GetInt("STATS_WORLDS1"));
        // Empty entries are dropped, so an empty list or a stray comma does not pass for a world
        // time.
        Assert.Single(store.GetString("STATS_WORLD_TIMES1").Split(',', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_older_saves_second_counts_fold_into_the_one_counter_of_each()
    {
        // The two pairs resolve differently: taps end at 150, the LT_ value, but worlds stay at 2,
        // the STATS_ value, although 5 is larger.
        var store = new MemoryKeyValueStore();
        store.SetInt("STATS_TAPS1", 40);
        store.SetInt("LT_TAPS1", 150);
        store.SetInt("STATS_WORLDS1", 2);
        store.SetInt("LT_WORLDS1", 5);
        using var host = new ServicesHost(store: store);
        host.Step(0.5f);

        Assert.Equal((150, 2), (LifetimeStats.Get(LifetimeStats.TAPS), LifetimeStats.Get(LifetimeStats.WORLDS)));
        // The LT_ keys must be gone after the fold, so a later start has nothing to fold in again.
        Assert.False(store.HasKey("LT_TAPS1") || store.HasKey("LT_WORLDS1"));
        OMBehaviour.PLAYER.TapCube(OMBehaviour.GAME.map!.GetCubes().First(c => c.Height > 0));
        Assert.Equal(151, store.GetInt("STATS_TAPS1"));
    }

    /// <summary>
    /// The result is the larger of the stored count and the world number minus one: world 8 means 7
    /// wins, a stored 9 stays, and world 1 means none.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 7)]
    [InlineData(9, 8, 9)]
    [InlineData(0, 1, 0)]
    public void A_save_older_than_the_worlds_count_counts_the_wins_its_world_took(int counted, int world, int expected)
    {
        var store = new MemoryKeyValueStore();
        // With 0 the key is left out altogether, as in a save from before the count existed.
        if (counted > 0)
        {
            store.SetInt("STATS_WORLDS1", counted);
        }

        store.SetInt("LEVEL1", world);
        using var host = new ServicesHost(store: store);
        host.Step(0.5f);

        Assert.Equal(expected, LifetimeStats.Get(LifetimeStats.WORLDS));
    }

    [Fact]
    public void Each_minute_of_play_adds_what_it_earned_to_the_chart()
    {
        using var host = new ServicesHost();
        host.Step(0.1f);
        var start = OMBehaviour.DATAMANAGER.GetCoinsTotal();

        host.Step(70f);
        // At about 70 s the game is in its second minute, so the 1,000 coins belong to minutes[1].
        OMBehaviour.DATAMANAGER.AddCoins(1_000);
        host.Step(80f);

        var minutes = GameStatistics.CoinsPerMinute();
        // 150 s make two full minutes, and the half-finished third is not in the list yet.
        Assert.Equal(2, minutes.Count);
        Assert.True(minutes[1] >= 1_000);
        Assert.InRange(minutes.Sum(), 1_000, (OMBehaviour.DATAMANAGER.GetCoinsTotal() - start).ToDouble());
    }

    [Fact]
    public void The_panel_shows_the_stored_figures_and_both_charts()
    {
        using var host = new ServicesHost();
        host.Step(1f);
        // 3,725 s is one hour, two minutes and five seconds, shown as 1:02:05. The world times
        // below are also seconds, and the chart turns 600 and 900 into 10 and 15 minutes.
        ADataManager.SetInt(GameStatistics.SECONDS, 3725);
        ADataManager.SetString(GameStatistics.WORLD_TIMES, "600,900");
        ADataManager.SetInt(LifetimeStats.WORLDS, 2);
        ADataManager.SetString(GameStatistics.MINUTES, "10,20,30");
        var panel = host.App.Scene.FindFirst<StatisticsPanel>(includeInactive: true)!;

        // No frame runs between this call and the checks, so Show itself has to fill in the texts
        // and charts.
        panel.Show();

        Assert.True(panel.IsShown);
        Assert.Equal("1:02:05", panel.tAll[0].Value);
        Assert.Equal("2", panel.tAll[^1].Value);
        Assert.Equal([10.0, 15.0], panel.cWorlds!.Values);
        Assert.Equal(["1", "2"], panel.cWorlds.XLabels);
        Assert.Equal([10.0, 20.0, 30.0], panel.cCoins!.Values);
        Assert.Equal(2, panel.cCoins.Marks.Count);
        Assert.False(panel.tCoinsEmpty!.GameObject.ActiveSelf);
        Assert.True(panel.Close());
        Assert.False(panel.IsShown);
    }

    /// <summary>
    /// Hours appear only from 3,600 s on and are not rolled over into days: 90,061 s is 25 hours,
    /// one minute and one second.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3600, "1:00:00")]
    [InlineData(90061, "25:01:01")]
    public void Durations_read_as_hours_minutes_and_seconds(int seconds, string text)
    {
        Assert.Equal(text, StatisticsPanel.Duration(seconds));
    }

    [Fact]
    public void The_settings_panels_button_opens_the_panel_in_its_place()
    {
        using var host = new ServicesHost();
        host.Step(1f);
        var settings = host.App.Scene.FindFirst<Delvora.Services.SettingManager>(includeInactive: true)!;
        var panel = host.App.Scene.FindFirst<StatisticsPanel>(includeInactive: true)!;
        settings.Show();
        host.Step(0.1f);
        // Single fails if the button is missing and also if there are two of that name.
        var button = settings.content.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true)
            .Single(b => b.GameObject.Name == "BtStatistics");

        Assert.True(button.Click());
        host.Step(0.5f);

        Assert.False(settings.IsShown);
        Assert.True(panel.IsShown);
    }
}
