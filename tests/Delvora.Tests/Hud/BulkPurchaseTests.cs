/*
 * Drives upgrade cards in a running `ServicesHost` to pin how many levels a bulk purchase takes
 * from a given balance. Each test sets the coins, steps the host so that the card refreshes, then
 * clicks and lets `BulkPurchase.Continue` or the held key carry on. `Menu` reads the static
 * `OMBehaviour.GAME`, so a host has to be started before it is used.
 */
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;

namespace Delvora.Tests.Hud;

public sealed class BulkPurchaseTests
{
    private static ServicesHost Started()
    {
        var host = new ServicesHost();
        host.Step(3f);
        return host;
    }

    private static MenuGame Menu => OMBehaviour.GAME.menuGame!;

    [Fact]
    public void Levels_are_bought_one_by_one_while_the_coins_allow_and_the_balance_never_goes_below_zero()
    {
        using var host = Started();
        var miners = Menu.bbWorkersNb;
        // Levels 1 -> 2 -> 3 -> 4 cost 1, 4 and 9 times the card's coins; the next costs 16 times, one coin more
        // than is left.
        var c = miners.coins;
        ADataManager.SetAmount(DataManager.COINS, c * (1 + 4 + 9) + c * 16 - 1);
        host.Step(0.25f);
        // Counts click events: one from the manual click and two raised by `Continue`, so bulk
        // levels take the same path as taps.
        var taps = 0;
        miners.bt.OnClick.AddListener(() => taps++);

        miners.bt.Click();
        var more = BulkPurchase.Continue(miners);

        Assert.Equal(2, more);
        Assert.Equal(4, miners.GetLevel());
        Assert.Equal(3, taps);
        Assert.Equal(c * 16 - 1, ADataManager.GetAmount(DataManager.COINS, Amount.Zero));
        Assert.Null(host.Ads.ShowingUnit);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void A_click_with_the_buy_all_key_held_buys_what_the_coins_allow_whatever_the_amount(bool held, int level)
    {
        using var host = Started();
        var miners = Menu.bbWorkersNb;
        BuyAmount.Current = BuyAmount.Amounts.One;
        var c = miners.coins;
        ADataManager.SetAmount(DataManager.COINS, c * (1 + 4 + 9) + c * 16 - 1);
        host.Step(0.25f);

        // The balance covers three levels (14 times `c`), so the held key ends at level 4 and a
        // plain click at level 2.
        host.Platform.BuyAllHeld = held;
        miners.bt.Click();
        host.Platform.BuyAllHeld = false;
        host.Step(0.25f);

        Assert.Equal(level, miners.GetLevel());
    }

    [Fact]
    public void A_card_whose_first_purchase_asks_for_a_video_buys_nothing_more_until_it_is_watched()
    {
        using var host = Started();
        var speed = Menu.bbWorkersSpeed;
        ADataManager.SetAmount(DataManager.COINS, 1_000_000);
        host.Step(0.25f);

        // With the video still unwatched, `Continue` must return 0 without opening the ad itself.
        Assert.Equal(0, BulkPurchase.Continue(speed));
        Assert.Equal(1, speed.GetLevel());
        Assert.Null(host.Ads.ShowingUnit);

        speed.bt.Click();
        host.Step(0.2f);
        Assert.NotNull(host.Ads.ShowingUnit);
        host.Ads.Close(rewarded: true);
        host.Step(0.5f);

        // Watching the video leaves the card at level 1, so more than 3 purchases must end above
        // level 4.
        Assert.True(BulkPurchase.Continue(speed) > 3);
        Assert.True(speed.GetLevel() > 4);
        Assert.True(ADataManager.GetAmount(DataManager.COINS, Amount.Zero) < speed.GetCoins() || speed.IsFull());
    }
}
