/*
 * Drives the main HUD of a full game: zoom, coin texts, top bar layout, upgrade buttons and the
 * reward button. Each test builds a HudHost, changes the balance or clicks a button, lets frames
 * or game time pass so that the HUD catches up, and then reads the menu, the workers or the scene
 * tree. Upgrade tests set the balance first and settle before clicking. Some cards need a watched
 * video before their first purchase, so those tests switch the videos to succeed.
 */
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;

namespace Delvora.Tests.Hud;

public sealed class MenuGameTests
{
    [Fact]
    public void The_zoom_buttons_step_the_zoom_and_stop_at_its_bounds()
    {
        using var host = new HudHost();
        var menu = host.Menu;
        // The world pulls the camera back while its rings rise and returns the zoom to 0 after about 1.4 s.
        host.Host.Step(1.6f);
        Assert.Equal(0, menu.zoom);
        // One level nearer than the opening's end is left, for a close look at the workers.
        Assert.True(menu.bZoomPlus.Interactable);
        // Zooming in lowers the number: the single step from 0 reaches MIN_ZOOM, and the button's
        // state follows on the next frame.
        menu.bZoomPlus.Click();
        host.Host.Frame();
        Assert.Equal(MenuGame.MIN_ZOOM, menu.zoom);
        Assert.False(menu.bZoomPlus.Interactable);
        Assert.True(menu.bZoomMinus.Interactable);

        // Thirteen clicks cover the range from MIN_ZOOM to MAX_ZOOM. The frame after each click
        // refreshes the button before the next one.
        for (var i = 0; i < 13; i++)
        {
            menu.bZoomMinus.Click();
            host.Host.Frame();
        }

        Assert.Equal(MenuGame.MAX_ZOOM, menu.zoom);
        Assert.False(menu.bZoomMinus.Interactable);
        Assert.True(menu.bZoomPlus.Interactable);

        menu.bZoomPlus.Click();
        // No frame runs in between: the click itself changes the zoom, and only the button states
        // wait for a frame.
        Assert.Equal(MenuGame.MAX_ZOOM - 1, menu.zoom);
    }

    [Fact]
    public void The_coin_texts_show_the_balance_and_the_lifetime_total_in_grouped_digits()
    {
        using var host = new HudHost();
        host.Coins = 1_234_567;
        ADataManager.SetAmount(DataManager.COINSTOTAL, 9_876_543_210);
        // The balance is written to the data behind the HUD, so a frame has to pass before the
        // texts show it.
        host.Host.Frame();

        Assert.Equal("1,234,567", host.Menu.tCoins.Value);
        Assert.Equal("9,876,543,210", host.Menu.tCoinsTotal.Value);
    }

    /// <summary>French groups digits with a narrow no-break space, which the HUD draws as a plain one.</summary>
    [Theory]
    [InlineData("de-DE", "1.234.567", "9.876.543.210", "4,0K")]
    [InlineData("fr-FR", "1 234 567", "9 876 543 210", "4,0K")]
    public void Balance_total_and_prices_follow_one_culture(string name, string balance, string total, string price)
    {
        // The culture belongs to the thread and outlives the test, so it is put back in the
        // finally block even when an assertion fails.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);
            using var host = new HudHost();
            host.Coins = 1_234_567;
            ADataManager.SetAmount(DataManager.COINSTOTAL, 9_876_543_210);
            host.Host.Frame();

            Assert.Equal((balance, total), (host.Menu.tCoins.Value, host.Menu.tCoinsTotal.Value));
            // Prices are shortened by NumberFormat rather than by the coin texts, so the decimal
            // comma is checked separately to show that both follow the same culture.
            Assert.Equal(price, NumberFormat.Short(4000UL));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>Each caption and its amount shrink into boxes of their own: with the widest amount a balance can reach
    /// (20 digits) the boxes still lie apart.</summary>
    [Fact]
    public void Captions_and_amounts_of_the_top_bars_never_share_room()
    {
        using var host = new HudHost();
        host.Coins = ulong.MaxValue;
        ADataManager.SetAmount(DataManager.COINSTOTAL, ulong.MaxValue);
        host.Host.Frame();
        var canvas = host.Menu.GetComponentInParent<Engine.UI.UiCanvas>()!;
        // Positions are only meaningful after a layout pass with the new, longer texts.
        canvas.Layout();

        (float Left, float Right) Span(string name)
        {
            var rect = host.Menu.Transform.Find(name)!.GameObject.GetComponent<Engine.UI.RectTransform>()!;
            // Minus pivot times size is the offset from the pivot to the low corner: a box 100
            // wide with pivot 0.5 starts at -50. Adding the width for the right edge assumes that
            // the box is not scaled on the canvas.
            var low = rect.LocalToCanvas(-rect.Pivot * rect.Size).X;
            return (low, low + rect.Size.X);
        }

        // ulong.MaxValue has 20 digits. Counting digits alone ignores the separators and shows
        // that the total is written out in full, not shortened.
        Assert.Equal(20, host.Menu.tCoinsTotal.Value.Count(char.IsDigit));
        Assert.All([host.Menu.tCoins, host.Menu.tCoinsTotal], t => Assert.True(t.ShrinkToFit));
        Assert.True(Span("TotalBar/TotalCaption").Right < Span("TotalBar/CoinsTotal").Left);
        Assert.True(Span("TotalBar/CoinsTotal").Right < Span("TotalBar/TotalCoinIcon").Left);
        Assert.True(Span("CoinsBar/CoinIcon").Right < Span("CoinsBar/Coins").Left);
    }

    [Fact]
    public void Upgrade_buttons_carry_the_huds_listeners_after_their_own_purchase_handler()
    {
        using var host = new HudHost();
        var m = host.Menu;
        ButtonBonus[] all =
        [
            m.bbWorkersNb, m.bbWorkersRusherNb, m.bbWorkersBigNb, m.bbWorkersWitchNb, m.bbWorkersWizardNb,
            m.bbWorkersGolemNb, m.bbWorkersSpeed, m.bbWorkersSpawn, m.bbWorkersPower, m.bbWorkersCapacity,
            m.bbCubesPower, m.bbFingerPower, m.bbFingerSize,
        ];
        Assert.All(all, b => Assert.NotNull(b));
        // Thirteen distinct objects prove that no two of the menu's fields hold the same button.
        Assert.Equal(13, all.Distinct().Count());

        // A listener attached now runs last and already sees the level that the tap bought.
        var seen = 0;
        m.bbWorkersNb.bt.OnClick.AddListener(() => seen = m.bbWorkersNb.GetLevel());
        // The balance is exactly the price, which must be enough to buy, and the pause below lets
        // the button notice it.
        host.Coins = m.bbWorkersNb.GetCoins();
        host.Settle();
        m.bbWorkersNb.bt.Click();
        Assert.Equal(2, seen);
    }

    [Fact]
    public void A_purchase_resets_every_button_and_reset_data_brings_every_level_back_to_1()
    {
        using var host = new HudHost();
        var m = host.Menu;
        host.Coins = 10_000_000;
        host.VideoSucceeds = true;
        host.Settle();
        // The first click unlocks the card through a video and the second buys, so two clicks end
        // at level 2. The miners' button has no such lock and gets there with one.
        m.bbFingerPower.bt.Click();
        m.bbFingerPower.bt.Click();
        m.bbWorkersNb.bt.Click();
        Assert.Equal(2, m.bbFingerPower.GetLevel());
        Assert.Equal(2, m.bbWorkersNb.GetLevel());

        m.ResetBtsData();

        Assert.Equal(1, m.bbFingerPower.GetLevel());
        Assert.Equal(1, m.bbWorkersNb.GetLevel());
    }

    [Fact]
    public void Worker_upgrades_reach_the_workers_already_out()
    {
        using var host = new HudHost();
        var m = host.Menu;
        host.VideoSucceeds = true;
        // Gives the workers time to come out, since the test is about those already walking when
        // the upgrade is bought.
        host.Host.Step(3f);
        var workers = host.Host.Scene.FindFirst<Delvora.World.Map>()!.GetCharacters();
        Assert.NotEmpty(workers);
        // The speeds are copied into a list now. A lazy query would read them after the purchase
        // and compare each new speed with itself.
        var speeds = workers.Select(w => w.navMeshAgent.speed).ToList();

        host.Coins = 10_000_000;
        host.Settle();
        // A card's first tap unlocks it with a video; the next one buys.
        m.bbWorkersSpeed.bt.Click();
        host.Settle();
        m.bbWorkersSpeed.bt.Click();
        host.Settle();
        Assert.Equal(2, m.bbWorkersSpeed.GetLevel());
        Assert.All(workers.Zip(speeds), p => Assert.True(p.First.navMeshAgent.speed > p.Second));

        // Power, spawn and capacity purchases show their effect on every worker out in the world.
        int Effects() => workers.Sum(w => w.Transform.GetChild(0).ChildCount);
        foreach (var card in new[] { m.bbWorkersPower, m.bbWorkersSpawn, m.bbWorkersCapacity })
        {
            card.bt.Click();
            host.Settle();
            // Counted after the unlocking click and its pause, so the difference comes from the
            // purchase alone. No time passes between the buying click and the second count, so no
            // effect can run out in between.
            var before = Effects();
            card.bt.Click();
            Assert.Equal(2, card.GetLevel());
            // Each worker gains exactly one child under its first child, whichever of the three
            // cards was bought.
            Assert.Equal(before + workers.Count, Effects());
        }

    }

    [Fact]
    public void The_reward_button_rocks_while_gifts_are_left_and_opening_the_tree_hides_its_badge()
    {
        using var host = new HudHost();
        var m = host.Menu;
        var holder = m.bRewardTree.Transform.Parent!;
        Assert.True(m.IsCallToActionPlaying);
        // The rocking starts only after DELAY, and the extra 0.3 s lands inside the movement,
        // where the angle differs from 0.
        host.Host.Step(RewardCallToAction.DELAY + 0.3f);
        Assert.NotEqual(0f, holder.LocalEulerAngles.Z, 2);

        var tree = new GameObject("Tree");
        var menuReward = new TestMenu();
        tree.AddComponent(menuReward);
        // The tree starts out hidden, so finding it active later proves that the click opened it.
        tree.SetActive(false);
        host.Host.Scene.Add(tree);
        m.menuReward = menuReward;
        // One click has four effects, checked below: the badge goes, the tree opens, the HUD hides
        // and the holder's tilt returns to 0.
        m.bRewardTree.Click();

        Assert.False(m.bRewardTree.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(tree.ActiveSelf);
        Assert.False(m.GameObject.ActiveSelf);
        Assert.Equal(0f, holder.LocalEulerAngles.Z, 3);

        // Back from the tree with every gift claimed: only the rotation is reset, nothing plays.
        m.rewardsOn = () => false;
        m.Display();
        host.Host.Step(RewardCallToAction.DELAY + 0.3f);
        Assert.False(m.IsCallToActionPlaying);
        Assert.Equal(0f, holder.LocalEulerAngles.Z, 3);
        Assert.False(m.bRewardTree.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    /// <summary>
    /// Adds nothing to AMenu, which is enough for the reward button to have a menu to open.
    /// </summary>
    private sealed class TestMenu : AMenu;
}
