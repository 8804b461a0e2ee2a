/*
 * Follows a world from its end through the completion panel to a replay or the next world. Start
 * builds a host and returns it with the game and the panel, MineOut empties the map, and Win
 * drives the state machine to the point where the panel is displayed. A test then picks a choice
 * on the panel, closes the video if there is one, and checks state, level, coins and map. Restarts
 * are played by disposing a host and giving its store to a new one, so whatever survives must have
 * been stored. The game is found through OMBehaviour's statics, which belong to the host started
 * last.
 */
using Delvora.Engine.Storage;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Tests.Services;

namespace Delvora.Tests.Progression;

public sealed class WorldCompletionTests
{
    private static (ServicesHost Host, Game Game, MenuWin Win) Start(bool fill = true, MemoryKeyValueStore? store = null)
    {
        var host = new ServicesHost(store: store);
        // Set before the first step, because ads start to load while the host runs. With fill
        // false no video becomes available and the rewarded buttons stay unusable.
        host.Ads.Fill = fill;
        host.Step(0.5f);
        return (host, OMBehaviour.GAME, OMBehaviour.GAME.menuWin!);
    }

    /// <summary>
    /// Removes the cubes without delivering coins, so amounts set up with AddCoins stay exact. It
    /// has to run before Win when a test wants the finished content, since the panel shows whether
    /// the map was empty.
    /// </summary>
    private static void MineOut(ServicesHost host, Game game)
    {
        foreach (var cube in game.map!.GetCubes())
        {
            host.App.Scene.Destroy(cube.GameObject);
        }

        host.Frame();
    }

    /// <summary>
    /// Goes through Winining to Win in that order. The panel is visible as soon as the second
    /// assignment returns, without a frame in between.
    /// </summary>
    private static void Win(Game game)
    {
        game.state = Game.States.Winining;
        game.state = Game.States.Win;
    }

    [Fact]
    public void A_mined_out_world_shows_the_finish_content_and_one_ended_early_the_other()
    {
        var (host, game, win) = Start();
        using var _ = host;
        Assert.False(win.GameObject.ActiveSelf);

        Win(game);
        Assert.True(win.GameObject.ActiveSelf);
        Assert.False(win.gFinish.ActiveSelf);
        Assert.True(win.gNotFinish.ActiveSelf);
        Assert.Equal("Go to world 2", win.tNewWorld!.Value);

        game.state = Game.States.Playing;
        Assert.False(win.GameObject.ActiveSelf);
        // Going back to Playing replays the world, so the step lets it run before its cubes are
        // destroyed.
        host.Step(0.5f);
        MineOut(host, game);
        Win(game);
        Assert.True(win.gFinish.ActiveSelf);
        Assert.False(win.gNotFinish.ActiveSelf);
        Assert.Equal("World 1 mined out!", win.tTitle!.Value);
    }

    [Fact]
    public void The_new_world_video_advances_the_level_and_resets_upgrades_and_coins_only_when_watched()
    {
        var (host, game, win) = Start();
        using var _ = host;
        var data = OMBehaviour.DATAMANAGER;
        var speed = game.menuGame!.bbWorkersSpeed;
        // Raises the upgrade above level 1 and the coins above zero, so that the resets checked at
        // the end are visible.
        speed.RewardIncrease(4);
        data.AddCoins(5000);
        var total = data.GetCoinsTotal();
        Win(game);
        host.Frame();

        win.bRewardNewWorld.Click();
        host.Ads.Close(rewarded: false);
        host.Step(0.25f);
        // A video closed early leaves the game on the panel at level 1, and the same button can be
        // pressed again.
        Assert.Equal(Game.States.Win, game.state);
        Assert.Equal(1, data.GetLevel());

        var world = game.map;
        win.bRewardNewWorld.Click();
        host.Ads.Close(rewarded: true);
        Assert.Equal(Game.States.Playing, game.state);
        Assert.Equal(2, data.GetLevel());
        Assert.Equal(0UL, data.GetCoins());
        Assert.Equal(0UL, data.GetCoinsShape());
        // The lifetime total is kept while the balance and the shape's coins go back to zero.
        Assert.Equal(total, data.GetCoinsTotal());
        Assert.Equal(1, speed.GetLevel());
        Assert.NotSame(world, game.map);
        Assert.False(win.GameObject.ActiveSelf);
    }

    [Fact]
    public void Double_coins_adds_twice_the_coins_delivered_in_the_world_and_replays_it()
    {
        var (host, game, win) = Start();
        using var _ = host;
        var data = OMBehaviour.DATAMANAGER;
        game.map!.voxelModel.AddCoins(700, game.map.Transform.Position);
        var balance = data.GetCoins();
        Win(game);
        host.Frame();

        win.bRewardCoins.Click();
        host.Ads.Close(rewarded: true);

        // The balance was read after the delivery, so the difference is the video's payment alone:
        // 2 x 700 = 1400.
        Assert.Equal(balance + 1400, data.GetCoins());
        Assert.Equal(Game.States.Playing, game.state);
        Assert.Equal(1, data.GetLevel());
    }

    /// <summary>
    /// The first flag chooses between a proper quit and a host that is simply disposed, as when the
    /// process is killed. The second chooses between a mined-out world and one ended early.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_game_closed_at_the_completion_panel_shows_it_again_and_the_way_to_the_next_world_stays_open(bool quit,
        bool minedOut)
    {
        var (first, game, _) = Start();
        var games = first.Store.GetInt("OM_PLAYER_GAME_COUNT1", 0);
        game.map!.voxelModel.AddCoins(700, game.map.Transform.Position);
        if (minedOut)
        {
            MineOut(first, game);
        }

        Win(game);
        first.Frame();
        if (quit)
        {
            first.App.Quit();
        }

        // Without Quit, the next start depends on what was stored by the time the panel was shown.
        first.Dispose();

        // The store outlives its host, so the second start reads what the first one wrote.
        var (second, again, win) = Start(store: first.Store);
        using var _ = second;
        Assert.Equal(Game.States.Win, again.state);
        Assert.True(win.GameObject.ActiveSelf);
        Assert.Equal(minedOut, win.gFinish.ActiveSelf);
        Assert.Equal(NumberFormat.Short(700UL), win.tCoins!.Value);
        Assert.Equal(minedOut, again.map!.IsEmpty());
        // Resuming the panel is not another game.
        Assert.Equal(games, second.Store.GetInt("OM_PLAYER_GAME_COUNT1", 0));

        win.bRewardNewWorld.Click();
        second.Ads.Close(rewarded: true);
        Assert.Equal(Game.States.Playing, again.state);
        Assert.Equal(2, OMBehaviour.DATAMANAGER.GetLevel());
        Assert.False(win.GameObject.ActiveSelf);
    }

    [Fact]
    public void Double_coins_after_a_restart_pays_the_won_worlds_coins_once_and_replays_it_afresh()
    {
        var (first, game, _) = Start();
        game.map!.voxelModel.AddCoins(700, game.map.Transform.Position);
        MineOut(first, game);
        Win(game);
        first.App.Quit();
        first.Dispose();

        var (second, again, win) = Start(store: first.Store);
        var data = OMBehaviour.DATAMANAGER;
        var balance = data.GetCoins();
        win.bRewardCoins.Click();
        second.Ads.Close(rewarded: true);
        Assert.Equal(balance + 1400, data.GetCoins());
        Assert.Equal(Game.States.Playing, again.state);
        second.Step(0.5f);
        // The won world was empty, so cubes on the map prove that the replay has built it anew.
        Assert.False(again.map!.IsEmpty());
        second.App.Quit();
        second.Dispose();

        // A third start makes sure that the paid win is forgotten: it resumes in play, without the
        // panel, and the 1400 coins are not added again.
        var (third, last, menu) = Start(store: first.Store);
        using var _ = third;
        Assert.Equal(Game.States.Playing, last.state);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Equal(balance + 1400, OMBehaviour.DATAMANAGER.GetCoins());
    }

    /// <summary>
    /// ulong.MaxValue is odd, so halving it drops one half and doubling the result gives
    /// ulong.MaxValue - 1, the largest even value that fits.
    /// </summary>
    [Theory]
    [InlineData(3UL, 6UL)]
    [InlineData(ulong.MaxValue / 2, ulong.MaxValue - 1)]
    public void Doubled_coins_are_exact_below_2_64(ulong coins, ulong doubled) =>
        Assert.Equal(doubled, MenuWin.Doubled(coins));

    /// <summary>
    /// The sum is formed as an Amount, giving 2^65 - 2; adding two ulong values would wrap around.
    /// </summary>
    [Fact]
    public void Doubled_coins_go_past_the_old_64_bit_limit() =>
        Assert.Equal(Amount.FromULong(ulong.MaxValue) + ulong.MaxValue, MenuWin.Doubled(ulong.MaxValue));

    [Fact]
    public void Without_a_video_the_rewarded_choices_are_disabled_and_continue_replays_the_world()
    {
        var (host, game, win) = Start(fill: false);
        using var _ = host;
        Win(game);
        host.Frame();
        Assert.False(win.bRewardNewWorld.IsUsable);
        Assert.False(win.bRewardCoins.IsUsable);

        var world = game.map;
        Assert.True(win.bNext.Click());
        Assert.Equal(Game.States.Playing, game.state);
        Assert.Equal(1, OMBehaviour.DATAMANAGER.GetLevel());
        // A different map at the same level tells a replay from simply closing the panel.
        Assert.NotSame(world, game.map);
    }

    [Fact]
    public void A_world_won_while_a_video_is_on_screen_waits_for_it_and_its_late_answer_grants_nothing()
    {
        var (host, game, win) = Start();
        using var _ = host;
        var answers = new List<bool>();
        // This video is requested from the ads manager directly, not from the panel, so its answer
        // belongs to the list and must not be taken for a choice on the panel.
        host.AdsManager.ShowRewarded(answers.Add);
        Assert.True(host.AdsManager.rewardedVisible);

        Win(game);
        // Displaying the panel again while the video is up must not make its rewarded buttons
        // usable.
        win.Display();
        host.Frame();
        Assert.False(win.bRewardNewWorld.IsUsable);

        host.Ads.Close(rewarded: true);
        host.Step(0.25f);
        // The reward reached its own caller once, while the game stayed on the panel; the buttons
        // recover after the video closes.
        Assert.Equal([true], answers);
        Assert.Equal(Game.States.Win, game.state);
        Assert.True(win.bRewardNewWorld.IsUsable);

        win.bNext.Click();
        host.Frame();
        Assert.Equal(Game.States.Playing, game.state);
        Assert.Equal(1, OMBehaviour.DATAMANAGER.GetLevel());
    }

    [Fact]
    public void Enter_presses_the_first_usable_choice_and_esc_plays_the_world_again()
    {
        var (host, game, _) = Start(fill: false);
        using var __ = host;
        var panels = ModalStack.Of(host.App.Scene)!;
        // With no panel open there is nothing to confirm, and the call reports false.
        Assert.False(panels.Confirm());
        Win(game);
        host.Frame();
        // No video is available, so Confirm passes over both rewarded choices and presses
        // continue, which leaves the level at 1.
        Assert.True(panels.Confirm());
        Assert.Equal((Game.States.Playing, 1), (game.state, OMBehaviour.DATAMANAGER.GetLevel()));

        Win(game);
        host.Frame();
        Assert.True(panels.Cancel());
        host.Frame();
        Assert.Equal((Game.States.Playing, 1), (game.state, OMBehaviour.DATAMANAGER.GetLevel()));
        Assert.Null(panels.Top);
    }
}
