/*
 * Checks how income is measured, shown and stored. The first tests feed an IncomeAverage by hand
 * through Earn, and a theory calls NextLevelGain.Describe on curves built for it, so neither needs
 * a running game. The others start a ServicesHost, let game time pass until workers have paid in,
 * and read the IncomeReadout, the button tags or the data manager. Saved values have to be in the
 * store before the host is built from it.
 */
using System.Globalization;
using System.Numerics;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;

namespace Delvora.Tests.Hud;

/// <summary>The coins-per-second line and the price pill's tag of what the next levels add.</summary>
public sealed class IncomeTests
{
    /// <summary>Feeds the average <paramref name="perSecond"/> coins once a second from <paramref name="from"/> to
    /// <paramref name="to"/> seconds, at 60 frames a second.</summary>
    private static void Earn(IncomeAverage average, float from, float to, double perSecond)
    {
        // Frame numbers run from the start up to but not including the end, so back-to-back calls
        // such as 0 to 10 and 10 to 70 neither repeat nor skip a frame.
        for (var frame = (int)(from * 60); frame < (int)(to * 60); frame++)
        {
            // Coins arrive only on whole seconds, while the zero amounts in between keep moving
            // the average's clock forward.
            average.Add(frame / 60f, frame % 60 == 0 ? perSecond : 0);
        }
    }

    [Fact]
    public void The_rate_is_what_was_earned_over_the_last_30_seconds()
    {
        var average = new IncomeAverage();

        // Only 50 coins have come in after 10 s. Dividing them by the full 30 s would give 1.7, so
        // the range holds only if a young average divides by the time it has covered.
        Earn(average, 0f, 10f, 5);
        Assert.InRange(average.PerSecond, 4.5, 5.5);

        Earn(average, 10f, 70f, 120);
        Assert.InRange(average.PerSecond, 115, 125);

        // A windfall counts for 30 s, then it has left the window.
        average.Add(70f, 30_000);
        // At 95 s the window still holds the windfall and five payments of 120 (65 to 69 s), about
        // 30,600 coins over 30 s, or 1,020 a second.
        Earn(average, 70f, 95f, 0);
        Assert.InRange(average.PerSecond, 1_000, 1_300);
        Earn(average, 95f, 101f, 0);
        // The zero is exact: no rounding remainder may stay behind once the payments have left the
        // window.
        Assert.Equal(0, average.PerSecond);
    }

    [Fact]
    public void A_small_rate_reads_after_amounts_far_larger_than_it_and_a_clock_that_goes_back_starts_afresh()
    {
        var average = new IncomeAverage();
        // Doubles near 1e18 lie 128 apart, so a plain running sum would lose the payments of 10
        // that follow and be left with rounding error once the large ones were taken out.
        Earn(average, 0f, 40f, 1e18);

        Earn(average, 40f, 80f, 10);
        Assert.InRange(average.PerSecond, 9, 11);

        // The clock jumps from 80 s back to 5 s. The 15 payments of 2 must then be averaged over
        // their own 15 s, with nothing left of the earlier 10 a second.
        Earn(average, 5f, 20f, 2);
        Assert.InRange(average.PerSecond, 1.8, 2.2);
    }

    /// <summary>
    /// Whole counts give the difference, cut off at the curve's maximum: level 35 plus 10 levels
    /// stops at 40, hence +5, and a curve already at its maximum gives an empty tag. Other values
    /// give a percentage of the present value, as in -0.1 / 2.5 = -4%, unless that value is 0 and
    /// there is nothing to take a percentage of.
    /// </summary>
    [Theory]
    // Miners: start 1, step 1, up to 40.
    [InlineData(1f, 1f, 40f, 1, 1, true, "", "+1")]
    [InlineData(1f, 1f, 40f, 5, 10, true, "", "+10")]
    [InlineData(1f, 1f, 40f, 35, 10, true, "", "+5")]
    [InlineData(1f, 1f, 40f, 40, 1, true, "", "")]
    [InlineData(2f, 1f, 30f, 1, 3, true, " blocks", "+3 blocks")]
    // Speed 2.0 m/s rises to 2.1; the hiring interval falls from 2.5 s to 2.4.
    [InlineData(2f, 0.1f, 5f, 1, 1, false, " m/s", "+5%")]
    [InlineData(2.5f, -0.1f, 0.3f, 1, 1, false, " s", "-4%")]
    // A count that starts at nothing rises by whole workers.
    [InlineData(0f, 1f, 20f, 1, 2, false, "", "+2")]
    public void The_tag_tells_what_the_levels_add(float start, float step, float max, int level, int levels, bool whole,
        string unit, string expected)
    {
        var curve = new BonusCurve(ButtonBonus.Mode.Default, start, step, max, 100, false);

        Assert.Equal(expected, NextLevelGain.Describe(curve, level, curve.MaxLevel(), levels, whole, unit));
    }

    [Fact]
    public void The_hud_shows_the_average_of_what_the_workers_bring_in()
    {
        using var host = new ServicesHost();
        host.Step(40f);
        var readout = host.App.Scene.FindFirst<IncomeReadout>()!;
        var miners = OMBehaviour.GAME!.menuGame!.bbWorkersNb;

        Assert.True(readout.PerSecond > 0);
        Assert.EndsWith(" coins/s", readout.tIncome.Value);
        Assert.Equal("+1", miners.tNext!.Value);
        BuyAmount.Current = BuyAmount.Amounts.Ten;
        // The tag follows the new buy amount only after some game time has run.
        host.Step(0.25f);
        Assert.Equal("+10", miners.tNext.Value);
    }

    [Fact]
    public void The_line_measures_what_is_paid_in_at_the_house_even_at_the_largest_total_and_ignores_lump_sums()
    {
        var store = new MemoryKeyValueStore();
        // Seeding the total with the largest ulong shows that the rate does not depend on that
        // total still having room to grow.
        store.SetString("COINSTOTAL1", ulong.MaxValue.ToString(CultureInfo.InvariantCulture));
        using var host = new ServicesHost(store: store);
        host.Step(40f);
        var readout = OMBehaviour.GAME.menuGame!.income!;
        var rate = readout.PerSecond;
        Assert.True(rate > 0);
        Assert.True(readout.ProductionPerSecond > 0);

        // An offline payout, a gift or an import is no income.
        OMBehaviour.DATAMANAGER.AddCoins(1_000_000_000_000);
        host.Step(1f);
        // Spread over 30 s, the lump sum would add some 33 billion a second, far outside a factor
        // of three. The factor itself leaves room for normal swings in what the workers bring.
        Assert.InRange(readout.PerSecond, rate / 3, rate * 3);
        Assert.DoesNotContain("T", readout.tIncome.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Taps_count_in_the_line_but_not_in_the_production_rate_that_time_away_pays()
    {
        using var host = new ServicesHost();
        // Slightly more than the 30 s window, so the production rate noted below rests on a full
        // window without taps.
        host.Step(31f);
        var readout = OMBehaviour.GAME.menuGame!.income!;
        var production = readout.ProductionPerSecond!.Value;
        var house = OMBehaviour.GAME.map!.voxelModel!;
        for (var second = 0; second < 31; second++)
        {
            // One million a second for 31 s replaces the whole window, so the line must read about
            // a million while production stays near its earlier value.
            house.AddCoins(1_000_000, Vector3.Zero);
            host.Step(1f);
        }

        Assert.InRange(readout.PerSecond, 900_000, 1_100_000);
        Assert.True(readout.ProductionPerSecond < production * 5 + 50, $"{readout.ProductionPerSecond} against {production}");
        var stored = double.Parse(host.Store.GetString("PRODUCTION1", ""), CultureInfo.InvariantCulture);
        Assert.True(stored > 0 && stored < 1_000, stored.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A kept 12.5 is worth 12.5 in world 1 and a hundred times that in world 3. Text that is no
    /// number and negative rates both read as 0.
    /// </summary>
    [Theory]
    [InlineData("12.5", 1, 12.5)]
    [InlineData("12.5", 3, 1250.0)]
    [InlineData("lots", 2, 0.0)]
    [InlineData("-4", 1, 0.0)]
    public void The_kept_production_rate_is_read_at_the_worth_of_the_world_being_played(string stored, int level, double rate)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("PRODUCTION1", stored);
        store.SetInt("LEVEL1", level);
        using var host = new ServicesHost(store: store);
        Assert.Equal(rate, OMBehaviour.DATAMANAGER.GetProductionRate(), 6);
    }
}
