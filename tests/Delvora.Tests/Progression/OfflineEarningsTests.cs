/*
 * Checks the coins paid for time away: their amount, the panel that offers them, and how they
 * survive quits, kills and clock changes. A test seeds a MemoryKeyValueStore with the last visit
 * and the production rate, or takes over the store of an earlier host, then starts a ServicesHost
 * and steps it so the offer is worked out. The store is what links one start to the next.
 * OMBehaviour's static members give access to the running game, so a test ends one host before it
 * starts another.
 */
using System.Globalization;
using Delvora.Engine.Storage;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Tests.Services;

namespace Delvora.Tests.Progression;

public sealed class OfflineEarningsTests
{
    /// <summary>
    /// Counted in whole minutes since the Unix epoch, the unit of TIMEMINUTES1. Tests that set no
    /// clock rely on a new host standing at this minute.
    /// </summary>
    private static readonly long Now = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds() / 60;

    /// <summary>A game whose last visit was <paramref name="minutesAway"/> ago, whose workers yielded
    /// <paramref name="rate"/> coins a second in world 1 when it quit.</summary>
    private static (ServicesHost Host, MenuGift Gift) Return(long minutesAway, double rate = 10, bool fill = true,
        int nightShift = 0, int level = 1)
    {
        // The store is filled before the host exists, because the offer is computed from it during
        // the first steps. Numbers are written in the invariant culture, so the texts don't change
        // with the machine's language.
        var store = new MemoryKeyValueStore();
        store.SetInt("LEVEL1", level);
        store.SetString("TIMEMINUTES1", (Now - minutesAway).ToString(CultureInfo.InvariantCulture));
        store.SetString("PRODUCTION1", rate.ToString(CultureInfo.InvariantCulture));
        store.SetInt("PERK_offlineEarnings1", nightShift);
        var host = new ServicesHost(store: store);
        host.Ads.Fill = fill;
        host.Step(0.5f);
        return (host, OMBehaviour.GAME.menuGift!);
    }

    /// <summary>
    /// 480 minutes give 0.3 x 10 x 28,800 = 86,400, and 100,000 minutes give the same because of
    /// the eight-hour cap. 5 minutes at 0.1 would be 9 coins and is raised to 100, as are a zero
    /// rate and a negative time.
    /// </summary>
    [Theory]
    // 30% of the rate for each second away: 90 min at 10 coins/s is 0.3 x 10 x 5400.
    [InlineData(90, 10.0, 16_200UL)]
    [InlineData(480, 10.0, 86_400UL)]
    [InlineData(100000, 10.0, 86_400UL)]
    [InlineData(5, 0.1, 100UL)]
    [InlineData(60, 0.0, 100UL)]
    [InlineData(-30, 10.0, 100UL)]
    public void Time_away_pays_30_percent_of_the_production_rate_up_to_eight_hours_and_never_under_100(long minutes,
        double rate, ulong expected)
    {
        var (host, _) = Return(0, rate);
        using var _ = host;
        Assert.Equal(expected, MenuGift.GetCoinsGift(minutes));
    }

    [Fact]
    public void A_later_world_pays_its_own_worth_of_the_kept_rate_to_the_coin()
    {
        // 0.37 coins a second in world 1's values: 90 minutes are 599.4 coins there, 5,994 in world 2.
        var (host, gift) = Return(90, rate: 0.37, level: 2);
        using var _ = host;
        // The world's factor of ten is applied before the fraction is dropped: 599 x 10 would give
        // only 5,990.
        Assert.Equal(5_994UL, gift.coins.ToULongSaturated());
    }

    /// <summary>
    /// Each level adds ten points to the share, while the cap grows unevenly. Level 1 pays 0.4 x 10
    /// x 39,600 s = 158,400, and level 5 pays 0.8 x 10 x 86,400 s = 691,200.
    /// </summary>
    [Theory]
    [InlineData(0, 86_400UL, "Offline: 30% of the crew's output, up to 8 h")]
    [InlineData(1, 158_400UL, "Offline: 40% of the crew's output, up to 11 h")]
    [InlineData(3, 388_800UL, "Offline: 60% of the crew's output, up to 18 h")]
    [InlineData(5, 691_200UL, "Offline: 80% of the crew's output, up to 24 h")]
    public void Night_shift_raises_the_share_and_the_cap_and_its_text_states_the_panels_cap(int level, ulong capped,
        string effect)
    {
        // Three days are longer than the longest cap, 24 hours, so each level is paid at its own
        // limit.
        var (host, gift) = Return(3 * 24 * 60, nightShift: level);
        using var _ = host;
        Assert.Equal(capped, gift.coins);
        Assert.Equal(effect, Delvora.Expedition.Perks.EffectText(Delvora.Expedition.Perks.OfflineEarnings, level, (k, _) => k));
        // Cuts the cap out of the perk's text, such as "8 h", so the panel is compared with the
        // perk's own words and the two can't drift apart.
        var hours = effect[(effect.LastIndexOf("to ", StringComparison.Ordinal) + 3)..];
        Assert.Equal($"You were away 3 d 0 h (earnings stop at {hours})", gift.tAway!.Value);
    }

    [Fact]
    public void Quitting_at_a_won_worlds_panel_pays_the_time_away_in_the_next_world_at_its_worth()
    {
        var (first, _) = Return(0);
        var game = OMBehaviour.GAME;
        game.state = Game.States.Winining;
        game.state = Game.States.Win;
        first.App.Quit();
        first.Dispose();

        // The second host takes over the first one's store with its clock 90 minutes later, so the
        // absence began at the win panel.
        var host = new ServicesHost(store: first.Store,
            platform: p => p.UtcNow = DateTimeOffset.FromUnixTimeSeconds((Now + 90) * 60));
        using var _ = host;
        host.Step(0.5f);
        var gift = OMBehaviour.GAME.menuGift!;
        var win = OMBehaviour.GAME.menuWin!;
        // The win panel comes back first and the gift waits, because the world it will be paid in
        // isn't settled until the player moves on.
        Assert.True(win.GameObject.ActiveSelf);
        Assert.False(gift.IsOpen);

        win.bRewardNewWorld.Click();
        host.Ads.Close(rewarded: true);
        host.Frame();
        Assert.Equal(2, OMBehaviour.DATAMANAGER.GetLevel());
        Assert.True(gift.IsOpen);
        gift.TakeCoins();
        // 90 minutes are worth 16,200 in world 1 and ten times that in world 2. The whole balance
        // is compared, so no coins of the won world may be carried over.
        Assert.Equal(162_000UL, OMBehaviour.DATAMANAGER.GetCoins());
    }

    [Fact]
    public void Two_absences_with_a_start_between_pay_no_more_than_the_cap_allows_for_their_total()
    {
        var (first, gift) = Return(5 * 60);
        // 5 hours are 0.3 x 10 x 18,000 s. The offer is left untaken, so it is still open when the
        // next absence is added.
        Assert.Equal(54_000UL, gift.coins);
        first.App.Quit();
        first.Dispose();

        var (shown, paid) = StartAt(first.Store, Now + (5 * 60));
        Assert.True(shown);
        // Two absences of 5 hours would make 108,000, but together they stop at the eight-hour
        // cap.
        Assert.Equal(86_400UL, paid);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(-120, false)]
    public void The_panel_shows_after_five_minutes_away_and_not_after_a_clock_moved_back(long away, bool shown)
    {
        var (host, gift) = Return(away);
        using var _ = host;
        Assert.Equal(shown, gift.GameObject.ActiveSelf);
        // A clock moved back counts as zero minutes, not as a negative time.
        Assert.Equal(Math.Max(0, away), gift.consideredMinutes);
        // The start stores its own time even when that is earlier than the last visit, so the next
        // absence is measured from the present clock.
        Assert.Equal(Now.ToString(CultureInfo.InvariantCulture), host.Store.GetString("TIMEMINUTES1", ""));
        Assert.Equal(away < 0 ? 1 : 0, host.Log.Lines.Count(e => e.Message.Contains("earlier than the last visit", StringComparison.Ordinal)));
    }

    /// <summary>One start of the game at <paramref name="clock"/> minutes on the store's clock, then a quit.</summary>
    private static (bool Shown, Amount Paid) StartAt(MemoryKeyValueStore store, long clock, bool take = true)
    {
        var host = new ServicesHost(store: store, platform: p => p.UtcNow = DateTimeOffset.FromUnixTimeSeconds(clock * 60));
        host.Step(0.5f);
        var gift = OMBehaviour.GAME.menuGift!;
        // Read before the coins are taken, since taking them closes the panel.
        var shown = gift.IsOpen;
        var before = OMBehaviour.DATAMANAGER.GetCoins();
        if (take)
        {
            gift.TakeCoins();
        }

        // With no offer open TakeCoins adds nothing, so the difference is 0, which callers use to
        // show that an offer is paid once.
        var paid = OMBehaviour.DATAMANAGER.GetCoins() - before;
        host.App.Quit();
        host.Dispose();
        return (shown, paid);
    }

    /// <summary>The last minute a date can hold.</summary>
    private static readonly long Year9999 = DateTimeOffset.MaxValue.ToUnixTimeSeconds() / 60;

    /// <summary>
    /// The expected counts follow one rule: minutes the clock goes back are owed and taken off
    /// later absences. After -600 a start at 60 is 660 minutes later, less 600 owed, so 60 count.
    /// Steps back of 10 and 10 owe 20, so the 50 minutes up to 30 count as 30. The debt stops at
    /// one day: after the far jump, 1,530 minutes less 1,440 leave 90.
    /// </summary>
    public static TheoryData<string, long[], long[]> ClockMoves => new()
    {
        // Each start's clock, as minutes after the first visit, and the minutes away it counts.
        { "real absences", [90, 90 + 30], [90, 30] },
        { "set back, then right again", [-600, 60, 60 + 30], [0, 60, 30] },
        { "forward, back and forward again", [360, 0, 362, 20, 362 + 90], [360, 0, 2, 0, 90] },
        { "far ahead once, then right again", [Year9999 - Now, 10, 10 + 24 * 60 + 90, 10 + 24 * 60 + 90 + 45],
            [Year9999 - Now, 0, 90, 45] },
        { "back a little, twice", [-10, -20, 30], [0, 0, 30] },
    };

    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void Each_real_absence_counts_once_however_the_clock_moves(string moves, long[] clocks, long[] counted)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("TIMEMINUTES1", Now.ToString(CultureInfo.InvariantCulture));
        store.SetString("PRODUCTION1", "10");

        // ToArray runs the starts once and in order. Each one changes the store, so a lazy
        // sequence would run them again when the failure message lists it.
        var seen = clocks.Select(c => Away(store, Now + c)).ToArray();

        Assert.True(counted.SequenceEqual(seen), $"{moves}: counted {string.Join(", ", seen)}");
    }

    [Fact]
    public void A_clock_set_back_while_the_game_runs_is_owed_as_at_a_start()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("TIMEMINUTES1", Now.ToString(CultureInfo.InvariantCulture));
        var host = new ServicesHost(store: store, platform: p => p.UtcNow = DateTimeOffset.FromUnixTimeSeconds(Now * 60));
        host.Step(0.5f);
        host.Platform.UtcNow = host.Platform.UtcNow.AddHours(-10);
        // The running game needs some frames at the earlier time to notice the change before it
        // quits.
        host.Step(0.5f);
        host.App.Quit();
        host.Dispose();

        // The next start is 660 minutes after the clock that was set back. The 600 owed are taken
        // off, as if the change had happened between two sessions.
        Assert.Equal(60, Away(store, Now + 60));
    }

    [Fact]
    public void A_kill_counts_none_of_the_session_as_time_away()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("TIMEMINUTES1", Now.ToString(CultureInfo.InvariantCulture));
        var host = new ServicesHost(store: store, platform: p => p.UtcNow = DateTimeOffset.FromUnixTimeSeconds(Now * 60));
        host.Step(0.5f);
        // Plays 17 minutes of clock time with only a quarter of a second of frames in each, enough
        // for the game to keep its stored visit time up to date.
        for (var minute = 1; minute <= 17; minute++)
        {
            host.Platform.UtcNow = DateTimeOffset.FromUnixTimeSeconds((Now + minute) * 60);
            host.Step(0.25f);
        }

        // Killed: no quit, nothing more is written.
        host.Dispose();

        // From minute 17 to 18 is one minute. If the time were stored only at the start or on
        // quitting, this would count 18.
        Assert.Equal(1, Away(store, Now + 18));
    }

    /// <summary>The minutes away one start at <paramref name="clock"/> counts; the offer is taken, then the game quits.</summary>
    private static long Away(MemoryKeyValueStore store, long clock)
    {
        var host = new ServicesHost(store: store, platform: p => p.UtcNow = DateTimeOffset.FromUnixTimeSeconds(clock * 60));
        host.Step(0.5f);
        var gift = OMBehaviour.GAME.menuGift!;
        // Read before the offer is taken. A start that worked out no time away leaves this null
        // and fails here.
        var minutes = gift.consideredMinutes!.Value;
        // Takes the offer so that it isn't still open at the next start on the same store.
        gift.TakeCoins();
        host.App.Quit();
        host.Dispose();
        return minutes;
    }

    [Theory]
    [InlineData(true, 0L, 16_200UL)]
    [InlineData(false, 0L, 16_200UL)]
    [InlineData(true, 30L, 21_600UL)]
    [InlineData(false, -60L, 16_200UL)]
    public void An_offer_left_open_at_a_quit_or_a_kill_comes_back_at_the_next_start_and_is_paid_once(bool quit,
        long laterMinutes, ulong paid)
    {
        var (first, gift) = Return(90);
        Assert.True(gift.IsOpen);
        var before = OMBehaviour.DATAMANAGER.GetCoins();
        // Without Quit the host is only disposed, which stands for a kill: the offer must already
        // be in the store by then.
        if (quit)
        {
            first.App.Quit();
        }

        first.Dispose();

        // The new absence adds its own worth (30 min: 5,400); a clock moved back adds nothing but keeps the offer.
        var (shown, got) = StartAt(first.Store, Now + laterMinutes);
        Assert.True(shown);
        Assert.Equal(paid, got);
        // Reads the stored text, not the game's memory, so the payment is known to have been
        // saved.
        Assert.Equal(before + paid, ulong.Parse(first.Store.GetString("COINS1", "0"), CultureInfo.InvariantCulture));
        // One more start finds nothing to pay. After a clock moved back by 60, this start is at
        // Now again: the 60 minutes passed are the 60 owed, so no new offer arises.
        Assert.Equal((false, 0UL), StartAt(first.Store, Now + Math.Max(0, laterMinutes)));
    }

    [Fact]
    public void A_tripled_offer_taken_after_a_restart_pays_three_times_the_kept_amount()
    {
        var (first, _) = Return(90);
        first.App.Quit();
        first.Dispose();

        // This host starts at the same minute as the first, so the kept offer gains no new
        // absence: 3 x 16,200 = 48,600.
        var host = new ServicesHost(store: first.Store);
        using var _ = host;
        host.Step(0.5f);
        var gift = OMBehaviour.GAME.menuGift!;
        var before = OMBehaviour.DATAMANAGER.GetCoins();
        gift.bReward.Click();
        host.Ads.Close(rewarded: true);
        host.Frame();
        Assert.Equal(before + 48_600, OMBehaviour.DATAMANAGER.GetCoins());
        // The stored offer has to go once it is paid, or the next start would offer it again.
        Assert.False(host.Store.HasKey(MenuGift.OPEN_OFFER + "1"));
    }

    [Fact]
    public void The_panel_says_how_long_the_player_was_away_and_offers_both_amounts()
    {
        var (host, gift) = Return(90);
        using var _ = host;
        Assert.Equal(NumberFormat.Short(16_200UL), gift.tCoins.Value);
        Assert.Equal(NumberFormat.Short(48_600UL), gift.tReward.Value);
        Assert.Equal("You were away 1 h 30 min", gift.tAway!.Value);
    }

    /// <summary>
    /// Hours pad their minutes to two digits: 125 is 2 h 05 min. From days on the minutes are
    /// dropped: 4,560 is 3 x 1,440 + 240, so 3 d 4 h.
    /// </summary>
    [Theory]
    [InlineData(42, "42 min")]
    [InlineData(125, "2 h 05 min")]
    [InlineData(4560, "3 d 4 h")]
    public void The_time_away_reads_in_minutes_hours_or_days(long minutes, string text)
    {
        // No host is built here, so the test enters a detached run context before it calls the
        // formatter.
        RunContext.EnterDetached(nameof(The_time_away_reads_in_minutes_hours_or_days));
        Assert.Equal(text, MenuGift.FormatAway(minutes));
    }

    [Fact]
    public void The_tripled_amount_needs_a_watched_video_and_pays_once()
    {
        var (host, gift) = Return(90);
        using var _ = host;
        var data = OMBehaviour.DATAMANAGER;
        var before = data.GetCoins();

        gift.bReward.Click();
        host.Ads.Close(rewarded: false);
        host.Step(0.25f);
        Assert.Equal(before, data.GetCoins());
        // A video closed early pays nothing and leaves the offer open, so the player can ask
        // again.
        Assert.True(gift.IsOpen);

        gift.bReward.Click();
        host.Ads.Close(rewarded: true);
        host.Frame();
        Assert.Equal(before + 48_600, data.GetCoins());
        Assert.False(gift.GameObject.ActiveSelf);

        // Taking the plain amount after the tripled one must add nothing, since the offer is
        // already used up.
        gift.TakeCoins();
        Assert.Equal(before + 48_600, data.GetCoins());
    }

    [Fact]
    public void Without_a_video_only_the_plain_amount_can_be_taken_and_a_second_display_keeps_the_offer()
    {
        var (host, gift) = Return(90, fill: false);
        using var _ = host;
        Assert.False(gift.bReward.IsUsable);

        // A second display must show the same offer, not work out a new one from the time since
        // this start, which is close to zero.
        gift.Display();
        Assert.True(gift.IsOpen);
        Assert.Equal(NumberFormat.Short(16_200UL), gift.tCoins.Value);

        var before = OMBehaviour.DATAMANAGER.GetCoins();
        Assert.True(gift.bCoins.Click());
        Assert.Equal(before + 16_200, OMBehaviour.DATAMANAGER.GetCoins());
        Assert.False(gift.GameObject.ActiveSelf);
    }

    [Fact]
    public void Esc_takes_the_plain_amount_and_enter_asks_for_the_tripled_one()
    {
        var (host, gift) = Return(90);
        using var _ = host;
        var game = OMBehaviour.GAME;
        Assert.True(ModalStack.Of(host.App.Scene)!.Confirm());
        Assert.True(host.AdsManager.rewardedVisible);
        // The video is closed without a reward first, so that Cancel then acts on the gift panel,
        // whose offer is still whole.
        host.Ads.Close(rewarded: false);
        host.Frame();

        var before = OMBehaviour.DATAMANAGER.GetCoins();
        Assert.True(ModalStack.Of(host.App.Scene)!.Cancel());
        Assert.Equal(before + 16_200, OMBehaviour.DATAMANAGER.GetCoins());
        Assert.False(gift.IsOpen);
        // False means that nothing is left on the stack: the first Cancel both paid and closed the
        // panel.
        Assert.False(ModalStack.Of(host.App.Scene)!.Cancel());
    }
}
