using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;

namespace Delvora.Tests.Hud;

/// <summary>The coins-per-second line and the price pill's tag of what the next levels add.</summary>
public sealed class IncomeTests
{
    /// <summary>Feeds the average a total that rises by <paramref name="perSecond"/> from <paramref name="from"/> to
    /// <paramref name="to"/> seconds, at 60 frames a second.</summary>
    private static void Earn(IncomeAverage average, ref ulong total, float from, float to, ulong perSecond)
    {
        for (var frame = (int)(from * 60); frame < (int)(to * 60); frame++)
        {
            total += frame % 60 == 0 ? perSecond : 0;
            average.Add(frame / 60f, total);
        }
    }

    [Fact]
    public void The_rate_is_the_rise_over_the_last_30_seconds_of_game_time()
    {
        var average = new IncomeAverage();
        var total = 1_000UL;

        Earn(average, ref total, 0f, 10f, 5);
        Assert.InRange(average.PerSecond, 4.5, 5.5);

        Earn(average, ref total, 10f, 70f, 120);
        Assert.InRange(average.PerSecond, 115, 125);

        // A windfall counts for 30 s, then it has left the window.
        total += 30_000;
        Earn(average, ref total, 70f, 95f, 0);
        Assert.InRange(average.PerSecond, 1_000, 1_300);
        Earn(average, ref total, 95f, 101f, 0);
        Assert.Equal(0, average.PerSecond);
    }

    [Fact]
    public void A_total_that_falls_starts_the_average_afresh()
    {
        var average = new IncomeAverage();
        var total = 1_000_000UL;
        Earn(average, ref total, 0f, 20f, 1_000);

        total = 50;
        Earn(average, ref total, 20f, 40f, 2);

        Assert.InRange(average.PerSecond, 1.8, 2.2);
    }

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
        host.Step(0.25f);
        Assert.Equal("+10", miners.tNext.Value);
    }
}
