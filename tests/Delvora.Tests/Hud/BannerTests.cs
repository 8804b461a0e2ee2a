/*
 * Runs the milestone banner and the day timer inside a whole hosted game; only the message test
 * works on a bare ThanksButton. Start plays the first half second and returns the banner, and the
 * tests then move time with host.Step. The banner's counter climbs to timeBetweenTwoAds,
 * doneWithTimer turns true as the banner comes up, and about 0.7 s later IsFreezing follows and
 * the clock stops. A dismissal, or 10 s without input, ends that state and starts the count again.
 */
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;

namespace Delvora.Tests.Hud;

/// <summary>The milestone banner and the day timer.</summary>
public sealed class BannerTests
{
    /// <summary>
    /// The rows cover rounding and culture: 123.456 thousand becomes 123.5K, 9.99999998 Qi rounds
    /// up to 10,0Qi with the German decimal comma, the largest 64-bit value still fits, and 5 stays
    /// unshortened.
    /// </summary>
    [Theory]
    [InlineData("en-US", "123456", "\nYou have gathered\n123.5K coins in total!")]
    [InlineData("en-US", "5000000000000000000", "\nYou have gathered\n5.0Qi coins in total!")]
    [InlineData("en-US", "18446744073709551615", "\nYou have gathered\n18.4Qi coins in total!")]
    [InlineData("de-DE", "9999999980000000000", "\nYou have gathered\n10,0Qi coins in total!")]
    [InlineData("en-US", "5", "\nYou have gathered\n5 coins in total!")]
    public void The_banner_writes_the_total_as_every_other_amount_is_written(string culture, string total, string message)
    {
        RunContext.EnterDetached(nameof(The_banner_writes_the_total_as_every_other_amount_is_written));
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.True(Amount.TryParse(total, out var amount));
            Assert.Equal(message, new ThanksButton().GetMessage(amount));
        }
        finally
        {
            // Restored even when the assertion fails, so the culture does not leak into whatever
            // runs next.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    private static (ServicesHost Host, MenuGame Menu, ThanksButton Banner) Start()
    {
        var host = new ServicesHost();
        // The menu is looked up only after the game has had time to start.
        host.Step(0.5f);
        var menu = host.App.Scene.FindFirst<MenuGame>()!;
        host.AdsManager.delayInterstitialOverride = 0;
        return (host, menu, menu.thanksButton!);
    }

    [Fact]
    public void The_banners_minute_counts_only_while_no_panel_is_up_and_the_player_is_there()
    {
        var (host, _, banner) = Start();
        using var _ = host;
        var presence = host.App.Scene.AddSystem(new PlayerPresence());
        var settings = Delvora.Services.OMManager.instance.settingManager!;

        settings.Show();
        host.Step(70f);
        Assert.False(banner.doneWithTimer);
        Assert.True(ModalStack.Of(host.App.Scene)!.Cancel());
        Assert.False(settings.IsShown);

        // Focused but untouched for over a minute, then away from the window: nobody is there.
        host.Step(70f);
        presence.Input();
        presence.Focused = false;
        host.Step(70f);
        Assert.False(banner.doneWithTimer);

        presence.Focused = true;
        host.Step(1f);
        presence.Input();
        // Shows that neither 70 s stretch was counted: 59.5 s after this input the banner is still
        // down, and one more second takes the count past its minute.
        host.Step(59.5f);
        Assert.False(banner.doneWithTimer);
        host.Step(1f);
        Assert.True(banner.doneWithTimer);
        Assert.Same(banner.GetComponent<ModalPanel>(), ModalStack.Of(host.App.Scene)!.Top);
    }

    [Fact]
    public void A_taken_offer_keeps_its_time_while_the_banner_holds_the_game()
    {
        var (host, menu, banner) = Start();
        using var _ = host;
        host.Step(BonusesReward.DELAY_SECONDS + 0.1f, 20);
        var offer = menu.bonusesReward!.GetShown()[0];
        Assert.True(offer.bt.Click());
        host.Ads.Close(rewarded: true);
        // Filling the counter by hand brings the banner up at once instead of after a minute of
        // play, and the next second also covers the 0.7 s until the freeze.
        banner.timeCounter = banner.timeBetweenTwoAds;
        host.Step(1f);
        Assert.True(banner.IsFreezing);
        var left = offer.TimeLeft;

        host.Step(30f);
        Assert.Equal(left, offer.TimeLeft);
        Assert.True(BoostControls.DismissBanner(menu));
        host.Step(1f);
        // One second of resumed play costs the offer about one second, so none of the 30 frozen
        // seconds is charged afterwards; the range leaves room for frame steps.
        Assert.InRange(offer.TimeLeft, left - 1.2f, left - 0.5f);
    }

    [Fact]
    public void After_a_minute_of_play_the_banner_comes_up_and_freezes_the_game_0_7_s_later_even_while_boosted()
    {
        var (host, menu, banner) = Start();
        using var _ = host;
        var boost = menu.bonusSpeed!;
        Assert.True(boost.bt.Click());
        host.Ads.Close(rewarded: true);

        // At double speed a minute of game time is 30 real seconds.
        host.Step(29.4f);
        // 29.4 s at double speed is 58.8 s of game time, or 59.3 s with the half second from
        // Start. The next 0.7 s adds 1.4 s and crosses 60.
        Assert.False(banner.doneWithTimer);
        host.Step(0.7f);
        Assert.True(banner.doneWithTimer);
        Assert.Equal(BoostTexts.BANNER_HEAD + NumberFormat.Short(banner.shownTotal) + BoostTexts.BANNER_TAIL, banner.text.Value);
        // The banner keeps the total it was written with, while coins may have come in since, so
        // the two need not be equal.
        Assert.True(banner.shownTotal <= ADataManager.GetAmount(DataManager.COINSTOTAL, Amount.Zero));
        Assert.True(host.Log.Contains("Stopping time in .7s"));
        Assert.NotEqual(0f, host.Clock.TimeScale);

        // The banner came up part of the way through the previous step, so a shorter step is
        // enough to reach the freeze.
        host.Step(0.4f);
        Assert.True(banner.IsFreezing);
        // The boost is still active and wants double speed; these seconds show that it does not
        // start the clock again.
        host.Step(2f);
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.True(boost.IsActive());
        Assert.False(BoostControls.TakeOffer(menu, 0));

        // The first interstitial request only arms the ad flow, so play resumes at once.
        Assert.True(BoostControls.DismissBanner(menu));
        Assert.False(banner.doneWithTimer);
        host.Frame();
        Assert.Equal(2f, host.Clock.TimeScale);
    }

    [Fact]
    public void A_dismissal_offers_an_interstitial_and_play_resumes_at_speed_1_when_it_closes()
    {
        var (host, _, banner) = Start();
        using var __ = host;
        host.AdsManager.ShowInterstitial(null, -1, true); // arms the flow
        host.Step(61f, 20); // the interstitial cooldown is over by the time the banner comes
        Assert.True(banner.IsFreezing);
        Assert.Equal(0f, host.Clock.TimeScale);

        banner.DismissButton!.Click();
        Assert.True(host.AdsManager.interstitialVisible);
        Assert.True(banner.doneWithTimer);
        // The dismissal alone does not restart play. The clock stays at 0 while the interstitial
        // is up, and closing it clears doneWithTimer and restores the speed.
        host.Step(1f);
        Assert.Equal(0f, host.Clock.TimeScale);

        host.Ads.Close();
        Assert.False(banner.doneWithTimer);
        Assert.Equal(1f, host.Clock.TimeScale);
        host.Step(1f);
        Assert.Equal(0f, banner.Transform.LocalScale.X, 3);
        // The counter began again from zero at the close and has counted only the second just
        // played.
        Assert.InRange(banner.timeCounter, 0.9f, 1.1f);
    }

    [Fact]
    public void A_banner_that_sees_no_input_for_10_s_closes_by_itself_without_an_interstitial_and_play_goes_on()
    {
        var (host, _, banner) = Start();
        using var __ = host;
        var presence = host.App.Scene.AddSystem(new PlayerPresence());
        host.AdsManager.ShowInterstitial(null, -1, true); // arms the flow, so a dismissal would show one
        host.Step(1f);
        presence.Input();
        host.Step(60f, 20);
        Assert.True(banner.IsFreezing);
        // Taken while the game is frozen: an equal total later shows that nothing was earned under
        // the banner, and a higher one at the end shows that play really resumed.
        var coins = OMBehaviour.DATAMANAGER.GetCoinsTotal();

        // An input while it is up starts its 10 s again.
        host.Step(6f, 20);
        presence.Input();
        // By now 15.5 s have passed since the freeze was seen but only 9.5 s since the input, so
        // the banner would be gone if the input had not restarted its wait. Another 0.6 s makes
        // 10.1 s.
        host.Step(9.5f, 20);
        Assert.True(banner.IsFreezing);
        Assert.Equal(coins, OMBehaviour.DATAMANAGER.GetCoinsTotal());

        host.Step(0.6f, 20);
        Assert.False(banner.doneWithTimer);
        Assert.False(host.AdsManager.interstitialVisible);
        Assert.Equal(1f, host.Clock.TimeScale);
        host.Step(20f, 20);
        Assert.True(OMBehaviour.DATAMANAGER.GetCoinsTotal() > coins);
        Assert.True(host.Log.Contains("closes by itself"));
    }

    [Fact]
    public void A_banner_dismissed_before_its_freeze_leaves_the_game_running()
    {
        var (host, menu, banner) = Start();
        using var _ = host;
        banner.timeCounter = banner.timeBetweenTwoAds;
        // Long enough for the banner to come up, too short for its freeze. The second played after
        // the dismissal passes the moment of the freeze, which must no longer happen.
        host.Step(0.3f);
        Assert.True(BoostControls.DismissBanner(menu));
        host.Step(1f);
        Assert.False(banner.IsFreezing);
        Assert.NotEqual(0f, host.Clock.TimeScale);
        Assert.False(BoostControls.DismissBanner(menu));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_day_timer_counts_90_s_down_and_ends_the_world_only_while_switched_on(bool on)
    {
        var (host, menu, banner) = Start();
        using var _ = host;
        // The timer needs over 90 s of play, and the banner would freeze the game after 60.
        banner.GameObject.SetActive(false);
        var sun = menu.sun!;
        sun.abSun = () => on;
        sun.GameObject.SetActive(true);
        // Cleared first, so that an empty text in the switched-off case proves the timer wrote
        // nothing.
        sun.tTimer.Value = "";
        sun.Reset();
        Assert.Equal(on ? "01:30" : "", sun.tTimer.Value);

        host.Step(44.5f, 20);
        // 45.5 s are left of 90, shown without the fraction as 00:45. The angle covers 180 degrees
        // in 90 s, so 44.5 s give 89.
        Assert.Equal(on ? "00:45" : "", sun.tTimer.Value);
        Assert.Equal(on ? 89f : 0f, sun.Angle, 0);
        // Brings the total to 90.1 s, just past the end of the day.
        host.Step(45.6f, 20);
        Assert.Equal(on ? Game.States.Winining : Game.States.Playing, OMBehaviour.GAME.state);
    }

    [Fact]
    public void The_day_timer_is_hidden_as_shipped()
    {
        var (host, menu, _) = Start();
        using var __ = host;
        host.Frame();
        Assert.False(menu.sun!.GameObject.ActiveSelf);
    }
}
