/*
 * Keeps a fixed table of achievements and pays each one's relics once. Build fills the table when
 * the class is first used; nothing about progress is held here, since Progress reads the counters
 * and balances afresh and IsEarned reads a stored mark. Check ties them together: it walks the
 * table, skips marked or unreached entries, then marks and pays the rest.
 */
using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>The achievements, their progress and their stored marks. Each earned achievement adds its relics once.</summary>
public static class Achievements
{
    public static readonly IReadOnlyList<Achievement> All = Build();

    /// <summary>
    /// A key that was never stored reads as 0, so an achievement counts as unearned until Check
    /// writes 1.
    /// </summary>
    public static bool IsEarned(Achievement achievement) => ADataManager.GetInt(achievement.Key, 0) == 1;

    public static int EarnedCount() => All.Count(IsEarned);

    /// <summary>What the achievement counts now, for the world being played.</summary>
    public static Amount Progress(Achievement achievement, int world)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        // World takes the larger of the given world and the stored best, so the current world
        // counts even if the best is lower. WorldsWon falls to the last arm, as would any new kind
        // added without an arm of its own.
        return achievement.kind switch
        {
            Achievement.Kind.World => Amount.FromLong(Math.Max(world, LifetimeStats.Get(LifetimeStats.BEST_WORLD))),
            Achievement.Kind.Expeditions => Amount.FromLong(LifetimeStats.Expeditions),
            Achievement.Kind.Workers => Amount.FromLong(LifetimeStats.Get(LifetimeStats.MOST_WORKERS)),
            Achievement.Kind.Taps => Amount.FromLong(LifetimeStats.Get(LifetimeStats.TAPS)),
            Achievement.Kind.Offers => Amount.FromLong(LifetimeStats.Get(LifetimeStats.OFFERS)),
            Achievement.Kind.Boosts => Amount.FromLong(LifetimeStats.Get(LifetimeStats.BOOSTS)),
            Achievement.Kind.Coins => ADataManager.GetAmount(DataManager.COINSTOTAL, Amount.Zero),
            Achievement.Kind.PerkLevels => Amount.FromLong(Perks.TotalLevels()),
            Achievement.Kind.Relics => Relics.Earned,
            _ => Amount.FromLong(LifetimeStats.Get(LifetimeStats.WORLDS)),
        };
    }

    /// <summary>Marks every achievement whose target is reached and pays its relics, each in one store batch;
    /// returns those earned by this call.</summary>
    public static List<Achievement> Check(int world)
    {
        var earned = new List<Achievement>();
        foreach (var achievement in All)
        {
            // Reaching the target exactly is enough: with target 10, 9 workers are skipped and 10
            // earn it.
            if (IsEarned(achievement) || Progress(achievement, world) < achievement.target)
            {
                continue;
            }

            // The mark and the payment belong together: relics without the mark would be paid
            // again on the next call, and a mark without relics would never be paid.
            RunContext.Current.Store.Batch(() =>
            {
                ADataManager.SetInt(achievement.Key, 1);
                Relics.Add(achievement.relics);
            });
            earned.Add(achievement);
        }

        return earned;
    }

    private static List<Achievement> Build()
    {
        var list = new List<Achievement>();
        void Add(Achievement.Kind kind, string prefix, params (ulong Target, ulong Relics)[] steps)
        {
            foreach (var (target, relics) in steps)
            {
                // The id becomes the storage key, so taps with target 1000 is stored under
                // ACH_taps1000. Changing a prefix or target orphans the old mark and lets the
                // relics be paid again.
                list.Add(new Achievement(prefix + target.ToString(System.Globalization.CultureInfo.InvariantCulture), kind, target, relics));
            }
        }

        Add(Achievement.Kind.World, "world", (2, 1), (3, 1), (5, 2), (8, 2), (10, 3), (12, 3), (15, 5));
        Add(Achievement.Kind.Expeditions, "expeditions", (1, 3), (2, 3), (3, 4), (5, 5), (10, 8));
        Add(Achievement.Kind.Workers, "workers", (10, 1), (25, 2), (50, 3), (100, 4));
        Add(Achievement.Kind.Taps, "taps", (100, 1), (1_000, 2), (10_000, 3), (50_000, 5));
        Add(Achievement.Kind.Offers, "offers", (1, 1), (10, 2), (50, 3));
        Add(Achievement.Kind.Boosts, "boosts", (1, 1), (10, 2));
        // Targets are ulong, so a further step must stay below about 1.8e19.
        Add(Achievement.Kind.Coins, "coins", (1_000_000, 1), (1_000_000_000, 2), (1_000_000_000_000, 3),
            (1_000_000_000_000_000, 4), (1_000_000_000_000_000_000, 5));
        Add(Achievement.Kind.PerkLevels, "perks", (1, 1), (5, 2), (10, 3), (25, 5));
        Add(Achievement.Kind.Relics, "relics", (100, 3), (500, 5));
        Add(Achievement.Kind.WorldsWon, "won", (10, 2), (50, 4));
        return list;
    }
}
