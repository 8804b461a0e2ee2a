using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>Counts that outlive every expedition, read by the achievements and the statistics panel: taps, offers
/// and boosts taken, worlds won, expeditions, the highest world ever reached and the most workers seen at once. Each
/// has one stored key.</summary>
public static class LifetimeStats
{
    public const string TAPS = "STATS_TAPS";
    public const string OFFERS = "LT_OFFERS";
    public const string BOOSTS = "LT_BOOSTS";
    public const string WORLDS = "STATS_WORLDS";
    public const string EXPEDITIONS = "EXPEDITIONS";
    public const string BEST_WORLD = "BEST_WORLD";
    public const string MOST_WORKERS = "LT_MOST_WORKERS";

    /// <summary>Second counts of taps and of worlds that older saves hold; the worlds one counted a win again at each
    /// restart at the completion panel.</summary>
    private const string OLD_TAPS = "LT_TAPS";
    private const string OLD_WORLDS = "LT_WORLDS";

    public static int Get(string key) => ADataManager.GetInt(key, 0);

    public static void Count(string key) => ADataManager.IncrementInt(key, 0);

    /// <summary>Keeps the larger of the stored value and <paramref name="value"/>.</summary>
    public static void Best(string key, int value)
    {
        if (value > Get(key))
        {
            ADataManager.SetInt(key, value);
        }
    }

    public static int Expeditions => Get(EXPEDITIONS);

    /// <summary>Folds the second counts of an older save into the one of each: taps keep the larger count, the
    /// worlds count that also counted restarts is dropped.</summary>
    public static void MergeOldCounts()
    {
        if (ADataManager.HasKey(OLD_TAPS))
        {
            Best(TAPS, Get(OLD_TAPS));
            ADataManager.DeleteKey(OLD_TAPS);
        }

        ADataManager.DeleteKey(OLD_WORLDS);
    }

    /// <summary>A save older than the worlds count is at its world with none counted: reaching world
    /// <paramref name="world"/> took at least the wins before it.</summary>
    public static void CountWorldsBefore(int world) => Best(WORLDS, world - 1);
}
