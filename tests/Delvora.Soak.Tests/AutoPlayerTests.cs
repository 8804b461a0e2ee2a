/*
 * Runs the automatic player against a headless game and checks the report it fills in. A test
 * builds a host, attaches the player, steps the game clock and then reads taps, purchases, gifts,
 * worlds or expeditions from the report. Where videos can be shown, the test plays the viewer and
 * closes them as rewarded. Wins are set through the game's state instead of being mined out, which
 * keeps the runs short.
 */
using Delvora.Autoplay;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Tests.Support;
using Delvora.World;

namespace Delvora.Soak.Tests;

public sealed class AutoPlayerTests
{
    /// <summary>
    /// Ninety seconds at 300 to 370 taps is about 3.3 to 4.1 a second. The game starts with one
    /// worker at level 1, so purchases must report levels 2, 3, 4 and so on without a gap, and the
    /// map must end with one worker more than was bought.
    /// </summary>
    [Fact]
    public void The_headless_player_taps_buys_the_cheapest_upgrades_and_reports_along_the_way()
    {
        var host = new GameHost();
        var player = AutoPlayer.Attach(host.App);
        host.Step(90f);

        var report = player.Report;
        Assert.InRange(report.Taps, 300, 370);
        Assert.True(report.CoinsFromTaps > 0);
        Assert.NotEmpty(report.Purchases);
        // Without an ad network only the button that needs no unlocking video can be bought; it goes first and
        // its price grows with the square of its level.
        Assert.All(report.Purchases, p => Assert.Equal("workers-nb", p.Button));
        Assert.Equal(Enumerable.Range(2, report.Purchases.Count), report.Purchases.Select(p => p.Level));
        Assert.Equal(host.Scene.FindFirst<Delvora.Hud.MenuGame>()!.bbWorkersNb.coins, report.Purchases[0].Price);
        Assert.Equal(2, report.CoinsByMinute.Count);
        Assert.True(report.CoinsByMinute[1].CoinsTotal > 0);
        Assert.Null(report.MinutesToMinedOut);

        var map = host.Scene.FindFirst<Map>()!;
        Assert.True(map.GetPercentage() > 0);
        Assert.Equal(report.Purchases.Count + 1, map.GetCharacters().Count);
    }

    /// <summary>
    /// The worker is outside for one frame and back for the next. The report must still say 1 after
    /// its return, because it keeps the highest count and not the current one.
    /// </summary>
    [Fact]
    public void The_headless_player_reports_the_most_workers_seen_outside_the_square_at_once()
    {
        var host = new GameHost();
        var player = AutoPlayer.Attach(host.App);
        host.Step(30f);
        var map = host.Scene.FindFirst<Map>()!;
        var worker = map.GetCharacters()[0];
        Assert.Equal(0, player.Report.WorkersOffMap);

        worker.navMeshAgent.Warp(new System.Numerics.Vector3(map.SIZE, 0, 0));
        host.Frame();
        worker.navMeshAgent.Warp(System.Numerics.Vector3.Zero);
        host.Frame();
        Assert.Equal(1, player.Report.WorkersOffMap);
    }

    /// <summary>
    /// The loop covers 35 seconds in quarter-second steps. That is about 0.58 minutes, which is
    /// where the 0.55 to 0.65 range for the world's duration comes from.
    /// </summary>
    [Fact]
    public void The_headless_player_claims_an_unlocked_gift_and_takes_the_new_world_video()
    {
        var host = new Delvora.Tests.Services.ServicesHost();
        var player = AutoPlayer.Attach(host.App);
        // Every video the player asks for (upgrade unlocks, then the gift) is watched to the end.
        for (var t = 0f; t < 35f; t += 0.25f)
        {
            if (host.Ads.ShowingUnit is not null)
            {
                host.Ads.Close(rewarded: true);
            }

            host.Step(0.25f);
        }

        Assert.Single(player.Report.GiftsClaimed);
        Assert.Equal(ButtonReward.Status.Watched, OMBehaviour.GAME.menuReward!.Entries[0].status);
        Assert.True(OMBehaviour.GAME.menuGame!.GameObject.ActiveSelf);

        var game = OMBehaviour.GAME;
        game.state = Game.States.Winining;
        game.state = Game.States.Win;
        // One frame lets the player react to the win by asking for the video; the frame after
        // closing it lets the reward move the game on to world 2.
        host.Frame();
        Assert.True(host.AdsManager.rewardedVisible);
        host.Ads.Close(rewarded: true);
        host.Frame();

        var world = Assert.Single(player.Report.Worlds);
        Assert.Equal((1, "newWorld"), (world.Level, world.Choice));
        Assert.InRange(world.Minutes, 0.55, 0.65);
        Assert.Equal(2, OMBehaviour.DATAMANAGER.GetLevel());
    }

    /// <summary>
    /// Over 60 seconds the ranges mean roughly four taps a second for default, one a second for
    /// casual and one in ten seconds for idle.
    /// </summary>
    [Theory]
    [InlineData("default", 220, 250, 1)]
    [InlineData("casual", 55, 62, 0)]
    [InlineData("idle", 5, 7, 0)]
    public void Each_player_model_taps_at_its_rate_and_only_the_default_takes_the_speed_boost(string name, int fewest, int most,
        int boosts)
    {
        var host = new Delvora.Tests.Services.ServicesHost();
        var player = AutoPlayer.Attach(host.App, PlayerModel.Named(name));
        for (var t = 0f; t < 60f; t += 0.25f)
        {
            if (host.Ads.ShowingUnit is not null)
            {
                host.Ads.Close(rewarded: true);
            }

            host.Step(0.25f);
        }

        Assert.InRange(player.Report.Taps, fewest, most);
        Assert.Equal(boosts, player.Report.Boosts);
        Assert.Equal(0, player.Report.CeilingPurchases);
    }

    [Fact]
    public void The_headless_player_sets_out_on_an_expedition_once_world_15_is_won_and_buys_perks_with_the_relics()
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        // The level has to be stored before the host is built, so that the game starts in world
        // 15.
        store.SetInt("LEVEL1", 15);
        var host = new Delvora.Tests.Services.ServicesHost(store: store);
        var player = AutoPlayer.Attach(host.App, PlayerModel.Casual);
        host.Step(1f);
        var game = OMBehaviour.GAME;
        game.state = Game.States.Winining;
        game.state = Game.States.Win;
        host.Step(6f);

        var expedition = Assert.Single(player.Report.Expeditions);
        Assert.Equal(15, expedition.HighestWorld);
        Assert.True(expedition.Relics >= 57UL);
        Assert.Equal("expedition", player.Report.Worlds[^1].Choice);
        Assert.Equal(1, OMBehaviour.DATAMANAGER.GetLevel());
        // The snapshot is taken before perks and achievements are read from the report. A balance
        // below the relics earned shows that some were spent.
        player.Snapshot();
        Assert.True(player.Report.Perks.Values.Sum() > 0);
        Assert.True(Delvora.Expedition.Relics.Balance < expedition.Relics);
        Assert.True(player.Report.Achievements > 0);
    }
}
