/*
 * Checks the perks bought with relics: their neutral effects, costs, limits and stored levels, and
 * the relics an expedition pays. Enter opens a fresh RunContext over an empty store, and the
 * static Perks and Relics then work on that store, so a test must call it before using them. The
 * auto-tap test needs running time and builds a GameHost instead.
 */
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Hud;

namespace Delvora.Tests.Expedition;

public sealed class PerksTests
{
    /// <summary>
    /// Returns the store so that a test can plant raw levels or read what a purchase wrote.
    /// </summary>
    private static MemoryKeyValueStore Enter()
    {
        var store = new MemoryKeyValueStore();
        new RunContext(nameof(PerksTests), store, null, null, new MemoryLog(), new GameRandom(1)).Enter();
        return store;
    }

    [Fact]
    public void Without_perks_every_effect_leaves_its_quantity_as_it_is()
    {
        Enter();
        Assert.All(Perks.All, p => Assert.Equal(0, Perks.Level(p)));
        // Factors multiply and are neutral at 1, while the automatic taps are a rate and are
        // neutral at 0.
        Assert.Equal(
            [1f, 1f, 1f, 1f, 1f, 0f],
            [Perks.WorkerSpeedFactor, Perks.BoostLengthFactor, Perks.OfferFrequencyFactor,
                Perks.TapPowerFactor, Perks.WorkerPowerFactor, Perks.AutoTapsPerSecond]);
        Assert.Equal(1, Perks.StartingMiners);
        Assert.Equal((0.3, 8), (Rewards.OfflineRule.Share, Rewards.OfflineRule.CapHours));
        Assert.False(Perks.IsUnlockFree("workers-speed"));
    }

    [Fact]
    public void A_level_costs_its_relics_once_each_level_costs_more_and_the_last_cannot_be_passed()
    {
        var store = Enter();
        var perk = Perks.FreeUnlocks;
        Relics.Add(1000);
        var costs = new List<Amount>();
        // Buys until the perk is full and notes each price before paying, because NextCost depends
        // on the level reached. The balance must drop by exactly that price.
        while (!Perks.IsFull(perk))
        {
            var before = Relics.Balance;
            costs.Add(Perks.NextCost(perk));
            Assert.True(Perks.Buy(perk));
            Assert.Equal(before - costs[^1], Relics.Balance);
        }

        Assert.Equal(perk.maxLevel, costs.Count);
        // Pairs each cost with the one after it, so a single equal or falling step fails the test.
        Assert.True(costs.Zip(costs.Skip(1)).All(c => c.Second > c.First), string.Join(", ", costs));
        var left = Relics.Balance;
        Assert.False(Perks.Buy(perk));
        Assert.Equal(left, Relics.Balance);
        Assert.Equal(perk.maxLevel, store.GetInt("PERK_freeUnlocks1"));
        // Spending lowers the balance only; the earned total still shows the 1000 relics added at
        // the start.
        Assert.Equal(1000UL, Relics.Earned);
    }

    [Fact]
    public void A_level_the_relics_do_not_cover_is_not_bought()
    {
        Enter();
        // One relic short of the first level: the closest case that must be refused, with level
        // and balance left alone.
        Relics.Add(Perks.WorkerSpeed.Cost(0) - 1);
        Assert.False(Perks.Buy(Perks.WorkerSpeed));
        Assert.Equal(0, Perks.Level(Perks.WorkerSpeed));
        Assert.Equal(Perks.WorkerSpeed.Cost(0) - 1, Relics.Balance);
    }

    /// <summary>
    /// Each level frees four more entries of FreeUnlockOrder, so level 3 frees 12. The number of
    /// workers stays priced even then.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(3, 12)]
    public void The_open_shop_frees_four_first_purchases_a_level(int level, int freed)
    {
        var store = Enter();
        store.SetInt("PERK_freeUnlocks1", level);
        Assert.Equal(freed, Perks.FreeUnlockOrder.Count(Perks.IsUnlockFree));
        Assert.False(Perks.IsUnlockFree(ButtonBonus.WORKERS_NB));
    }

    /// <summary>
    /// Twice the world pays more than twice the relics: 25 in world 10 against 100 in world 20.
    /// World 1 pays nothing, so restarting at once gains nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0UL)]
    [InlineData(2, 1UL)]
    [InlineData(10, 25UL)]
    [InlineData(15, 57UL)]
    [InlineData(20, 100UL)]
    public void An_expedition_pays_relics_that_grow_faster_than_the_world(int world, ulong relics) =>
        Assert.Equal(relics, Relics.ForWorld(world, 1f));

    /// <summary>
    /// A factor of 1.2 lifts the 57 relics of world 15 to 68. Stored levels are clamped on reading:
    /// 99 gives the highest level and -4 gives 0.
    /// </summary>
    [Fact]
    public void Relic_finder_raises_the_payout_and_stored_garbage_reads_as_no_perk()
    {
        var store = Enter();
        Assert.Equal(68UL, Relics.ForWorld(15, 1.2f));
        store.SetInt("PERK_tapPower1", 99);
        Assert.Equal(Perks.TapPower.maxLevel, Perks.Level(Perks.TapPower));
        store.SetInt("PERK_tapPower1", -4);
        Assert.Equal(0, Perks.Level(Perks.TapPower));
    }
    /// <summary>
    /// The last number counts taps in ten seconds, so level 1 means 0.5 and level 3 means 1.5 taps
    /// a second.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(3, 15)]
    public void The_auto_tap_taps_as_often_as_its_text_says(int level, int taps)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(Perks.AutoTap.Key + "1", level);
        var host = new Support.GameHost(store: store);
        // The function stands in for translation and picks the singular for a count of 1; the
        // check below accepts both forms, as it stops at "tap".
        var text = Perks.EffectText(Perks.AutoTap, level, (key, count) => count == 1 ? "{0} tap a second" : "{0} taps a second");
        // A short first step starts the game, so the baseline excludes taps made before the
        // measured ten seconds.
        host.Step(0.05f);
        var before = GameStatistics.Get(GameStatistics.WORLD_TAPS);

        host.Step(10f);

        // Ten seconds at the rate the text names, give or take the tap that falls on the edge.
        Assert.StartsWith((taps / 10.0).ToString("0.#", System.Globalization.CultureInfo.CurrentCulture) + " tap", text, StringComparison.Ordinal);
        Assert.InRange(GameStatistics.Get(GameStatistics.WORLD_TAPS) - before, Math.Max(0, taps - 1), taps + 1);
    }
}
