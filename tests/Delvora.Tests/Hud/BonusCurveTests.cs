/*
 * Checks the arithmetic of BonusCurve without a running game: the price of a level, the value it
 * gives, and the highest level before the value passes its bound. Linear supplies a default curve,
 * and each test changes only the arguments it is about.
 */
using Delvora.Frame;
using Delvora.Hud;

namespace Delvora.Tests.Hud;

public sealed class BonusCurveTests
{
    private static BonusCurve Linear(float start = 5, float step = 2, float max = 100, bool multiply = false, ulong coins = 100) =>
        new(ButtonBonus.Mode.Default, start, step, max, coins, multiply);

    /// <summary>
    /// Level 3 in world 2 costs 100 * 9 * 10 = 9,000. World 12 is not a round 10^13 because 10^11
    /// in single precision is 99,999,997,952.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 100UL)]
    [InlineData(3, 1, 900UL)]
    [InlineData(3, 2, 9_000UL)]
    [InlineData(1, 12, 9_999_999_795_200UL)]
    public void The_price_is_coins_times_the_level_squared_times_the_world_multiplier(int level, int world, ulong price) =>
        Assert.Equal(price, Linear().Price(level, world));

    [Fact]
    public void Prices_past_64_bits_keep_growing_tenfold_per_world_instead_of_saturating()
    {
        Assert.Equal(Amount.Power10(20), BonusCurve.WorldMultiplier(21));
        Assert.Equal(Amount.Power10(20) * 100, Linear().Price(1, 21));
        Assert.Equal(Amount.Power10(21) * 100, Linear().Price(1, 22));
        // 640 * 3 squared * 10^18 is 5.76e21, compared to within one part in a million.
        Assert.Equal(5.76e21, Linear(coins: 640).Price(3, 19).ToDouble(), 5.76e15);
        Assert.Equal(100_000_000_000_000UL, Linear().Price(1_000_000, 1));
        // About 100 * (2^31)^2, or 4.6e20, which is past 64 bits but must not be clamped to the
        // maximum.
        var top = Linear().Price(int.MaxValue, 1);
        Assert.False(top.IsWhole || top.IsMax);
        Assert.Equal(Amount.Power10(300) * 100, Linear().Price(1, 301));
    }

    /// <summary>
    /// Default adds the step per level, 5 + 2 * 2 = 9, and Exp multiplies by it, 5 * 2^3 = 40. Each
    /// world after the first brings a factor of ten, but only when the curve and the caller both
    /// allow it.
    /// </summary>
    [Theory]
    [InlineData(ButtonBonus.Mode.Default, 3, 1, false, 9f)]
    [InlineData(ButtonBonus.Mode.Default, 3, 3, false, 9f)]
    [InlineData(ButtonBonus.Mode.Default, 3, 3, true, 900f)]
    [InlineData(ButtonBonus.Mode.Exp, 4, 1, false, 40f)]
    [InlineData(ButtonBonus.Mode.Exp, 4, 2, true, 400f)]
    public void Values_follow_the_curve_and_only_multiplied_ones_follow_the_world(ButtonBonus.Mode mode, int level,
        int world, bool multiply, float value)
    {
        var curve = new BonusCurve(mode, 5, 2, 100, 100, multiply);
        Assert.Equal(value, curve.Value(level, world, canMultiply: true));
        Assert.Equal(curve.Value(level, 1, canMultiply: true), curve.Value(level, world, canMultiply: false));
    }

    /// <summary>
    /// The Exp row reaches 64 at level 7 and would reach 128 at level 8, past 100. With a negative
    /// step the bound is a lower one. A zero step never reaches its bound and stops at level 1000,
    /// and a NaN bound gives level 1.
    /// </summary>
    [Theory]
    [InlineData(ButtonBonus.Mode.Default, 2f, 0.1f, 5f, 31)]
    // In single precision level 23 of the hiring curve gives 0.29999995, just past its bound.
    [InlineData(ButtonBonus.Mode.Default, 2.5f, -0.1f, 0.3f, 22)]
    [InlineData(ButtonBonus.Mode.Exp, 1f, 2f, 100f, 7)]
    [InlineData(ButtonBonus.Mode.Default, 3f, 0f, 5f, 1000)]
    [InlineData(ButtonBonus.Mode.Default, 1f, 1f, float.NaN, 1)]
    public void The_highest_level_is_the_last_whose_value_has_not_passed_max(ButtonBonus.Mode mode, float start,
        float step, float max, int expected) =>
        Assert.Equal(expected, new BonusCurve(mode, start, step, max, 100, true).MaxLevel());
}
