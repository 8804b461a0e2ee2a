using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>Counts that outlive every expedition, read by the achievements: taps, offers and boosts taken, worlds
/// won, expeditions, the highest world ever reached and the most workers seen at once.</summary>
public static class LifetimeStats
{
    public const string TAPS = "LT_TAPS";
    public const string OFFERS = "LT_OFFERS";
    public const string BOOSTS = "LT_BOOSTS";
    public const string WORLDS = "LT_WORLDS";
    public const string EXPEDITIONS = "EXPEDITIONS";
    public const string BEST_WORLD = "BEST_WORLD";
    public const string MOST_WORKERS = "LT_MOST_WORKERS";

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
}
