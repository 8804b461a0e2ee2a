using System.Globalization;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Tests.Services;

namespace Delvora.Tests.Progression;

public sealed class OfflineEarningsTests
{
    private static readonly long Now = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds() / 60;

    /// <summary>A game whose last visit was <paramref name="minutesAway"/> ago, with coins earned in the level.</summary>
    private static (ServicesHost Host, MenuGift Gift) Return(long minutesAway, ulong earned = 10000, bool fill = true)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("TIMEMINUTES1", (Now - minutesAway).ToString(CultureInfo.InvariantCulture));
        store.SetString("COINSSHAPE1", earned.ToString(CultureInfo.InvariantCulture));
        var host = new ServicesHost(store: store);
        host.Ads.Fill = fill;
        host.Step(0.5f);
        return (host, OMBehaviour.GAME!.menuGift!);
    }

    [Theory]
    [InlineData(90, 10000UL, 625UL)]
    [InlineData(360, 10000UL, 2500UL)]
    [InlineData(100000, 10000UL, 2500UL)]
    [InlineData(5, 1000UL, 100UL)]
    [InlineData(60, 0UL, 100UL)]
    [InlineData(-30, 10000UL, 100UL)]
    // Single precision: 0.25 x 123456789 is 30864197.25, which a float holds as 30864198.
    [InlineData(360, 123456789UL, 30864198UL)]
    public void The_amount_grows_with_the_time_away_up_to_six_hours_and_never_falls_under_100(long minutes, ulong earned,
        ulong expected)
    {
        var (host, _) = Return(0, earned);
        using var _ = host;
        Assert.Equal(expected, MenuGift.GetCoinsGift(minutes));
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
        Assert.Equal(away, gift.consideredMinutes);
        Assert.Equal(Now.ToString(CultureInfo.InvariantCulture), host.Store.GetString("TIMEMINUTES1", ""));
    }

    [Fact]
    public void The_panel_says_how_long_the_player_was_away_and_offers_both_amounts()
    {
        var (host, gift) = Return(90);
        using var _ = host;
        Assert.Equal("625", gift.tCoins.Value);
        Assert.Equal(Utils.DisplayNumber(1875UL, "N"), gift.tReward.Value);
        Assert.Equal("You were away 1 h 30 min", gift.tAway!.Value);
    }

    [Theory]
    [InlineData(42, "42 min")]
    [InlineData(125, "2 h 05 min")]
    [InlineData(4560, "3 d 4 h")]
    public void The_time_away_reads_in_minutes_hours_or_days(long minutes, string text)
    {
        RunContext.EnterDetached(nameof(The_time_away_reads_in_minutes_hours_or_days));
        Assert.Equal(text, MenuGift.FormatAway(minutes));
    }

    [Fact]
    public void The_tripled_amount_needs_a_watched_video_and_pays_once()
    {
        var (host, gift) = Return(90);
        using var _ = host;
        var data = OMBehaviour.DATAMANAGER!;
        var before = data.GetCoins();

        gift.bReward.Click();
        host.Ads.Close(rewarded: false);
        host.Step(0.25f);
        Assert.Equal(before, data.GetCoins());
        Assert.True(gift.IsOpen);

        gift.bReward.Click();
        host.Ads.Close(rewarded: true);
        host.Frame();
        Assert.Equal(before + 1875, data.GetCoins());
        Assert.False(gift.GameObject.ActiveSelf);

        gift.TakeCoins();
        Assert.Equal(before + 1875, data.GetCoins());
    }

    [Fact]
    public void Without_a_video_only_the_plain_amount_can_be_taken_and_a_second_display_keeps_the_offer()
    {
        var (host, gift) = Return(90, fill: false);
        using var _ = host;
        Assert.False(gift.bReward.IsUsable);

        gift.Display();
        Assert.True(gift.IsOpen);
        Assert.Equal("625", gift.tCoins.Value);

        var before = OMBehaviour.DATAMANAGER!.GetCoins();
        Assert.True(gift.bCoins.Click());
        Assert.Equal(before + 625, OMBehaviour.DATAMANAGER!.GetCoins());
        Assert.False(gift.GameObject.ActiveSelf);
    }

    [Fact]
    public void Esc_takes_the_plain_amount_and_enter_asks_for_the_tripled_one()
    {
        var (host, gift) = Return(90);
        using var _ = host;
        var game = OMBehaviour.GAME!;
        Assert.True(game.ConfirmPanel());
        Assert.True(host.AdsManager.rewardedVisible);
        host.Ads.Close(rewarded: false);
        host.Frame();

        var before = OMBehaviour.DATAMANAGER!.GetCoins();
        Assert.True(game.CancelPanel());
        Assert.Equal(before + 625, OMBehaviour.DATAMANAGER!.GetCoins());
        Assert.False(gift.IsOpen);
        Assert.False(game.CancelPanel());
    }
}
