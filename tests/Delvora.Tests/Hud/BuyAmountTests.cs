/*
 * Checks that the quote for a chosen buy amount and the click that follows agree on levels and
 * coins. The first tests call `BuyAmount.Quote` directly with a fixed curve; the last sets the
 * static `BuyAmount.Current`, lets the card refresh and compares its shown price, its level and
 * the balance with the same quote.
 */
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;

namespace Delvora.Tests.Hud;

public sealed class BuyAmountTests
{
    private static readonly BonusCurve Curve = new(ButtonBonus.Mode.Default, 1f, 1f, 100f, 100, false);

    private static MenuGame Menu => OMBehaviour.GAME!.menuGame!;

    /// <summary>
    /// Ten is cut to the levels left below the highest, and Max to what the balance covers. Neither
    /// quotes fewer than one level: 99 coins still show the price of 100, and a full card shows one
    /// level. One and Ten ignore the balance, which is 0 in their rows.
    /// </summary>
    [Theory]
    // Level L costs 100 × L² in world 1: levels 1..10 sum to 100 × 385.
    [InlineData(BuyAmount.Amounts.One, 1, 100, 1, 0UL, 1, 100UL)]
    [InlineData(BuyAmount.Amounts.Ten, 1, 100, 1, 0UL, 10, 38_500UL)]
    [InlineData(BuyAmount.Amounts.Ten, 1, 100, 2, 0UL, 10, 385_000UL)]
    // Five levels are left below the highest: 95² + ... + 99².
    [InlineData(BuyAmount.Amounts.Ten, 95, 100, 1, 0UL, 5, 4_705_500UL)]
    [InlineData(BuyAmount.Amounts.Ten, 100, 100, 1, 0UL, 1, 1_000_000UL)]
    // 100 + 400 + 900 is one coin more than the balance.
    [InlineData(BuyAmount.Amounts.Max, 1, 100, 1, 1_399UL, 2, 500UL)]
    [InlineData(BuyAmount.Amounts.Max, 1, 100, 1, 1_400UL, 3, 1_400UL)]
    [InlineData(BuyAmount.Amounts.Max, 1, 100, 1, 99UL, 1, 100UL)]
    [InlineData(BuyAmount.Amounts.Max, 1, 1000, 1, ulong.MaxValue, 999, 33_283_350_000UL)]
    public void The_price_shown_is_the_sum_of_the_levels_the_amount_buys(BuyAmount.Amounts amount, int level, int maxLevel,
        int world, ulong balance, int levels, ulong sum)
    {
        Assert.Equal((levels, sum), BuyAmount.Quote(Curve, level, maxLevel, world, amount, balance));
    }

    [Fact]
    public void A_sum_past_64_bits_is_quoted_in_full()
    {
        // The first price is already near 2^63, so the second level, at four times that, overflows
        // 64 bits by itself.
        var dear = Curve with { Coins = ulong.MaxValue / 2 };

        var (levels, sum) = BuyAmount.Quote(dear, 1, 100, 1, BuyAmount.Amounts.Ten, Amount.Zero);
        Assert.Equal(10, levels);
        // (1 + 4 + ... + 100) times the first price.
        Assert.Equal(385 * (ulong.MaxValue / 2d), sum.ToDouble(), 1e6);
    }

    [Theory]
    [InlineData(BuyAmount.Amounts.One, 2)]
    [InlineData(BuyAmount.Amounts.Ten, 11)]
    [InlineData(BuyAmount.Amounts.Max, 13)]
    public void A_click_buys_the_chosen_amount_at_the_price_the_card_showed(BuyAmount.Amounts amount, int level)
    {
        using var host = new ServicesHost();
        host.Step(3f);
        var miners = Menu.bbWorkersNb;
        var c = miners.coins;
        // Levels 1 to 12 cost c × 650 in all; the thirteenth would cost c × 169 more.
        ADataManager.SetAmount(DataManager.COINS, c * 650 + c * 100);
        // Chosen before the step so that the refresh prices the card for this amount. With 750c,
        // Max buys 12 levels for 650c and keeps 100c, short of the 169c for the next.
        BuyAmount.Current = amount;
        host.Step(0.25f);
        var shown = miners.tPrice.Value;
        var quote = BuyAmount.Quote(miners.Curve, 1, miners.maxLevel, 1, amount, c * 750);

        miners.bt.Click();
        host.Step(0.1f);

        Assert.Equal(level, miners.GetLevel());
        Assert.Equal(NumberFormat.Short(quote.Sum), shown);
        Assert.Equal(c * 750 - quote.Sum, ADataManager.GetAmount(DataManager.COINS, Amount.Zero));
        Assert.Equal(amount, BuyAmount.Current);
    }
}
