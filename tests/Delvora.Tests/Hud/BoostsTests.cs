/*
 * Plays the speed boost and the bonus offers in a whole hosted game and watches their effect on
 * the clock, the map, the coins and the layout. Start brings the game two seconds in and normally
 * removes the milestone banner, ShowOffer waits until three offers are up and returns the wanted
 * one, and TapAndWatch takes it through a rewarded video. The tests then step through its lifetime
 * and check what it does and what it leaves behind. Those two seconds already count towards the
 * offers' delay, so several step lengths depend on them.
 */
using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;

namespace Delvora.Tests.Hud;

/// <summary>The speed boost, the bonus offers and the world's speed rule in the whole game, with rewarded videos and
/// interstitials played by a scripted ad network.</summary>
public sealed class BoostsTests
{
    /// <summary>A started game whose milestone banner is out of the way unless a test wants it.</summary>
    private static (ServicesHost Host, MenuGame Menu) Start(bool banner = false)
    {
        var host = new ServicesHost();
        host.Step(0.5f);
        var menu = host.App.Scene.FindFirst<MenuGame>()!;
        // Left active, the banner would come up after a minute of play and freeze the longer
        // tests.
        menu.thanksButton!.GameObject.SetActive(banner);
        host.Step(1.5f);
        return (host, menu);
    }

    /// <summary>Taps a button that asks for a rewarded video and watches it to the end.</summary>
    private static void TapAndWatch(ServicesHost host, Engine.UI.Button bt)
    {
        Assert.True(bt.Click());
        // The video must be up before it is closed, because it is the close with a reward that
        // starts the boost or offer.
        Assert.True(host.AdsManager.rewardedVisible);
        host.Ads.Close(rewarded: true);
    }

    /// <summary>
    /// Returns the offer chosen by pick, visible and ready to tap. Which three offers are drawn is
    /// not up to the caller, so an offer that was not drawn is swapped in. The count is checked
    /// before the swap, so it tests the draw itself.
    /// </summary>
    private static BonusesRewardButton ShowOffer(ServicesHost host, MenuGame menu, Func<BonusesReward, BonusesRewardButton> pick)
    {
        var offers = menu.bonusesReward!;
        host.Step(BonusesReward.DELAY_SECONDS + 0.1f, 20);
        var offer = pick(offers);
        Assert.Equal(3, offers.GetShown().Count);
        if (!offer.GameObject.ActiveSelf)
        {
            // Stands in for the draw: the wanted offer takes the place of the first one shown.
            offers.GetShown()[0].GameObject.SetActive(false);
            offer.GameObject.SetActive(true);
            host.Frame();
        }

        return offer;
    }

    [Fact]
    public void The_speed_boost_shows_04_59_on_its_first_frame_doubles_the_speed_and_gives_its_button_back_at_00_00()
    {
        var (host, menu) = Start();
        using var _ = host;
        var boost = menu.bonusSpeed!;
        Assert.True(boost.bt.GameObject.ActiveSelf);
        Assert.False(boost.iTimer.GameObject.ActiveSelf);

        TapAndWatch(host, boost.bt);
        host.Frame();
        // One frame has already taken the timer just below five minutes, and the text drops the
        // fraction.
        Assert.Equal("04:59", boost.tTimer.Value);
        Assert.False(boost.bt.GameObject.ActiveSelf);
        Assert.True(boost.iTimer.GameObject.ActiveSelf);
        Assert.Equal(2f, host.Clock.TimeScale);

        // Steps are in real seconds, and so is the boost's time: the doubled game speed does not
        // make it end sooner. Slightly less than a second is left here, which reads 00:00 although
        // the boost is still active.
        host.Step(BonusSpeed.DURATION - 1f, 10);
        Assert.Equal("00:00", boost.tTimer.Value);
        Assert.True(boost.IsActive());
        host.Step(1.2f, 10);
        Assert.False(boost.IsActive());
        Assert.True(boost.bt.GameObject.ActiveSelf);
        Assert.Equal(1f, host.Clock.TimeScale);
    }

    [Fact]
    public void The_boost_hides_and_keeps_its_time_while_the_game_is_not_playing()
    {
        var (host, menu) = Start();
        using var _ = host;
        var boost = menu.bonusSpeed!;
        TapAndWatch(host, boost.bt);
        host.Step(10f);
        var left = boost.Timer;

        // Setting the state directly leaves the playing state without having to win a world. The
        // five seconds that follow must not be taken from the boost.
        OMBehaviour.GAME.state = Game.States.Winining;
        host.Step(5f);
        Assert.False(boost.bt.GameObject.ActiveSelf);
        Assert.False(boost.iTimer.GameObject.ActiveSelf);
        Assert.Equal(left, boost.Timer);
    }

    [Fact]
    public void Thirty_seconds_bring_three_distinct_offers_one_taken_hides_the_others_and_its_end_restarts_the_bar()
    {
        var (host, menu) = Start();
        using var _ = host;
        var offers = menu.bonusesReward!;
        // With the two seconds played in Start this stops one second short of the full bar; the
        // next 1.2 s goes 0.2 s past it.
        host.Step(BonusesReward.DELAY_SECONDS - 3f, 20);
        Assert.Empty(offers.GetShown());
        Assert.True(offers.bottom.ActiveSelf);

        host.Step(1.2f, 20);
        var shown = offers.GetShown();
        Assert.Equal(3, shown.Distinct().Count());
        Assert.False(offers.bottom.ActiveSelf);
        Assert.True(offers.iPlay.GameObject.ActiveSelf);

        var taken = shown[1];
        TapAndWatch(host, taken.bt);
        Assert.Equal([taken], offers.GetShown());
        host.Frame();
        Assert.True(taken.IsActive());
        Assert.False(taken.bt.Interactable);

        // Ends just before the offer's lifetime is over, and the next 0.6 s ends just after it, so
        // both sides of the limit are seen.
        host.Step(taken.timeLife - 0.5f, 20);
        Assert.True(taken.IsActive());
        host.Step(0.6f, 20);
        Assert.False(offers.IsActive());
        Assert.Empty(offers.GetShown());
        Assert.True(offers.bottom.ActiveSelf);
        // The bar starts from empty when the offer ends, so the time spent under the offer does
        // not count towards the next three.
        Assert.InRange(offers.Fill, 0f, 0.01f);

        host.Step(BonusesReward.DELAY_SECONDS + 0.1f, 20);
        Assert.Equal(3, offers.GetShown().Count);
    }

    /// <summary>
    /// A zoom of 4 is applied as it is, while 20 is limited to 10.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(20, 10)]
    public void A_taken_offer_sets_its_zoom_and_the_zoom_comes_back_half_a_second_after_it_ends(int offerZoom, int expected)
    {
        var (host, menu) = Start();
        using var _ = host;
        var offer = ShowOffer(host, menu, o => o.bbAutoRecolt);
        offer.zoom = offerZoom;
        Assert.Equal(0, menu.zoom);

        TapAndWatch(host, offer.bt);
        Assert.Equal(expected, menu.zoom);
        // Ends 0.1 s after the offer, when the zoom must still hold. The next step reaches 0.7 s,
        // past the half second it waits.
        host.Step(offer.timeLife + 0.1f, 20);
        Assert.False(offer.IsActive());
        Assert.Equal(expected, menu.zoom);
        host.Step(0.6f);
        Assert.Equal(0, menu.zoom);
    }

    [Fact]
    public void The_thunder_offer_strikes_the_map_over_its_lifetime()
    {
        var (host, menu) = Start();
        using var _ = host;
        var offer = ShowOffer(host, menu, o => o.bbThunder);
        var map = OMBehaviour.GAME.map!;
        var before = map.GetCubes().Count(c => c.Height > 0);

        TapAndWatch(host, offer.bt);
        host.Step(offer.timeLife / 2, 20);
        var half = map.GetCubes().Count(c => c.Height > 0);
        host.Step(offer.timeLife / 2 + 1f, 20);
        var after = map.GetCubes().Count(c => c.Height > 0);

        // About a third of the columns, struck at moments spread over the whole lifetime.
        Assert.InRange(before - after, before / 4, before / 2);
        // Halfway through, between a quarter and three quarters of the strikes must have landed.
        // This fails if they all fall at the start or are all held back to the end.
        Assert.InRange(before - half, (before - after) / 4, (before - after) * 3 / 4);
    }

    [Fact]
    public void Offers_left_untaken_start_one_by_themselves_without_a_video_at_half_strength()
    {
        var (host, menu) = Start();
        using var _ = host;
        var offers = menu.bonusesReward!;
        host.Step(BonusesReward.DELAY_SECONDS + 0.1f, 20);
        var shown = offers.GetShown();
        Assert.Equal(3, shown.Count);

        // They came up with the bar full, 2.1 s into the step above (the start played 2 s of it).
        host.Step(BonusesReward.FREE_AFTER - 2.6f, 20);
        // The offers have been up for 2.1 s plus FREE_AFTER - 2.6 s, so half a second remains,
        // which the text rounds up to 1s. One more second passes the limit.
        Assert.False(offers.IsActive());
        Assert.Equal("Free at half strength in 1s", offers.tFree!.Value);
        host.Step(1f, 20);
        Assert.Equal("", offers.tFree.Value);
        var started = Assert.Single(offers.GetShown());
        Assert.Contains(started, shown);
        Assert.True(started.IsActive());
        Assert.False(host.AdsManager.rewardedVisible);
        Assert.Equal(BonusesRewardButton.FREE_STRENGTH, started.Strength);
        // A free offer also runs for half its lifetime. The lower bound allows for the part of the
        // last step played after it started.
        Assert.InRange(started.TimeLeft, (started.timeLife / 2) - 1f, started.timeLife / 2);

        // The next offers taken with a video run whole.
        host.Step((started.timeLife / 2) + BonusesReward.DELAY_SECONDS + 0.1f, 20);
        var paid = offers.GetShown()[0];
        TapAndWatch(host, paid.bt);
        host.Frame();
        Assert.Equal(1f, paid.Strength);
        Assert.InRange(paid.TimeLeft, paid.timeLife - 1f, paid.timeLife);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_thunder_at_a_lower_strength_strikes_that_share_of_the_columns(float strength)
    {
        var (host, _) = Start();
        using var __ = host;
        var map = OMBehaviour.GAME.map!;
        var before = map.GetCubes().Count(c => c.Height > 0);

        map.BonusThunder(1f, strength);
        host.Step(2f, 20);
        var struck = before - map.GetCubes().Count(c => c.Height > 0);

        // A full strike takes about a third of the standing columns: of 300, about 100 at strength
        // 1 and about 50 at 0.5. The 40 percent margin on either side allows for chance in the
        // choice of columns.
        var expected = before * strength / 3f;
        Assert.InRange(struck, expected * 0.6f, expected * 1.4f);
    }

    [Fact]
    public void The_double_workers_offer_copies_the_workers_when_it_starts_and_removes_the_copies_when_it_ends()
    {
        var (host, menu) = Start();
        using var _ = host;
        var offer = ShowOffer(host, menu, o => o.bbDoubleCharacters);
        var map = OMBehaviour.GAME.map!;
        var workers = map.GetCharacters().Count;
        Assert.True(workers > 0);

        TapAndWatch(host, offer.bt);
        // Leaves the offer time to start and make its copies. Stepping a whole lifetime from here
        // then ends well after the offer does.
        host.Step(2.5f);
        Assert.Equal(workers, map.GetCharacters().Count(c => c.isCopy));
        host.Step(offer.timeLife, 20);
        Assert.DoesNotContain(map.GetCharacters(), c => c.isCopy);
    }

    [Fact]
    public void Under_auto_collect_full_workers_pay_in_where_they_stand_without_walking_home()
    {
        var (host, menu) = Start();
        using var _ = host;
        var offer = ShowOffer(host, menu, o => o.bbAutoRecolt);
        TapAndWatch(host, offer.bt);
        host.Step(10f); // workers already on their way home arrive
        // Counts the sound as the sign of a worker paying in at home. Coins that rise while this
        // count stays the same must have been paid in elsewhere.
        var pops = host.Audio.PlaysOf("Pop").Count();
        var coins = ADataManager.GetAmount(DataManager.COINSTOTAL, Amount.Zero);
        host.Step(30f, 20);

        Assert.True(offer.IsActive());
        Assert.True(ADataManager.GetAmount(DataManager.COINSTOTAL, Amount.Zero) > coins);
        Assert.Equal(pops, host.Audio.PlaysOf("Pop").Count());
    }

    [Fact]
    public void An_interstitial_holds_the_game_still_even_while_the_boost_runs()
    {
        var (host, menu) = Start();
        using var _ = host;
        TapAndWatch(host, menu.bonusSpeed!.bt);
        host.Frame();
        Assert.Equal(2f, host.Clock.TimeScale);

        var ads = host.AdsManager;
        // Removes the wait between interstitials, so the second request can succeed straight after
        // the one that arms the flow.
        ads.delayInterstitialOverride = 0;
        Assert.False(ads.ShowInterstitial(null, -1, true)); // the first request only arms the flow
        Assert.True(ads.ShowInterstitial(null, -1, true));
        Assert.True(ads.interstitialVisible);
        // Game time must not move at all during the real second that follows, although the boost
        // is still asking for double speed.
        var gameTime = host.Clock.Time;
        host.Step(1f);
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.Equal(gameTime, host.Clock.Time);

        host.Ads.Close();
        // The boost's speed is checked after a frame has run, not directly on the close.
        host.Frame();
        Assert.Equal(2f, host.Clock.TimeScale);
    }

    [Theory]
    [InlineData(1248, 2688)]
    [InlineData(376, 810)]
    [InlineData(1280, 720)]
    public void The_offers_stand_side_by_side_in_their_band_on_the_upgrade_panel_clear_of_the_other_buttons(int width, int height)
    {
        // The size is set while the host is being built, so the layout is made for this screen
        // from the start.
        using var host = new ServicesHost(platform: p => (p.ScreenWidth, p.ScreenHeight) = (width, height));
        host.Step(0.5f);
        var menu = host.App.Scene.FindFirst<MenuGame>()!;
        menu.thanksButton!.GameObject.SetActive(false);
        host.Step(BonusesReward.DELAY_SECONDS + 0.5f, 20);
        var offers = menu.bonusesReward!;
        var shown = offers.GetShown();
        Assert.Equal(3, shown.Count);

        var band = Bounds(offers.contenair);
        var panel = Bounds(menu.rtPanelButtons.GameObject);
        Assert.False(Overlap(band, panel));
        // The smaller of the distances above and below, so the band may lie on either side of the
        // panel. It is judged against 2 percent of the panel's width, which keeps the limit in
        // proportion across layouts.
        var gap = MathF.Min(MathF.Abs(band.Min.Y - panel.Max.Y), MathF.Abs(panel.Min.Y - band.Max.Y));
        Assert.True(gap < 0.02f * (panel.Max.X - panel.Min.X), $"the band floats {gap} away from the panel");
        for (var i = 0; i < shown.Count; i++)
        {
            var card = Bounds(shown[i].GameObject);
            Assert.True(Inside(card, band), $"offer {i} leaves its band");
            // Compares each card only with those after it, so every pair is checked once.
            Assert.All(shown.Skip(i + 1), other => Assert.False(Overlap(card, Bounds(other.GameObject))));
        }

        GameObject[] others = [menu.bonusSpeed!.GameObject, menu.bonusCoins!.GameObject, menu.bRewardTree.Transform.Parent!.GameObject];
        Assert.All(others, o => Assert.False(Overlap(band, Bounds(o)), $"the band covers {o.Name}"));
    }

    /// <summary>
    /// Finds two opposite corners from the pivot: a 100 by 40 rectangle with its pivot in the
    /// middle runs from (-50, -20) to (50, 20) locally. Taking the minimum and maximum after the
    /// conversion keeps the corners in order even if an axis is flipped.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(GameObject go)
    {
        var rect = go.GetComponent<Engine.UI.RectTransform>()!;
        var a = rect.LocalToCanvas(-rect.Pivot * rect.Size);
        var b = rect.LocalToCanvas((Vector2.One - rect.Pivot) * rect.Size);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge, such as 0 to 10 and 10 to
    /// 20, do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Allows half a canvas unit on each side, so that rounding in the layout does not count as
    /// leaving the band.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f
        && inner.Max.Y <= outer.Max.Y + 0.5f;
}
