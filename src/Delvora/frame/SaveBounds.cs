using System.Globalization;
using Delvora.Engine.Storage;
using Delvora.Expedition;

namespace Delvora.Frame;

/// <summary>The values of a save that the game can only have made within bounds: the world (at least 1, and in a save
/// code at most what its own statistics allow: one past the worlds won, or the best world reached) and the balance
/// and coin totals (amounts of coins); a code without any statistics, from a save older than them, may hold a
/// world up to <see cref="WORLD_WITHOUT_STATISTICS"/>. A code holding anything else is refused; a save that does is not read
/// as 0 in silence: the value is set aside under <see cref="ASIDE_PREFIX"/> and the player is told.</summary>
public static class SaveBounds
{
    public const string ASIDE_PREFIX = "UNREADABLE_";

    /// <summary>The highest world taken from a code that holds no statistics at all: one exported from a save older
    /// than the counts, whose world the counts cannot vouch for.</summary>
    public const int WORLD_WITHOUT_STATISTICS = 1000;

    private static readonly (string Key, string Words)[] CoinTexts =
    [
        (DataManager.COINS, "balance"),
        (DataManager.COINSTOTAL, "coins earned in all"),
        (DataManager.COINSSHAPE, "coins earned in this world"),
    ];

    /// <summary>What a save code holds that the game cannot have made, in words; empty when all is within bounds.</summary>
    public static List<string> Impossible(IReadOnlyDictionary<string, StoredValue> values)
    {
        var problems = new List<string>();
        if (values.TryGetValue(ADataManager.StoredKey(DataManager.LEVEL), out var level))
        {
            var counted = values.ContainsKey(ADataManager.StoredKey(LifetimeStats.BEST_WORLD))
                || values.ContainsKey(ADataManager.StoredKey(LifetimeStats.WORLDS));
            var most = counted
                ? Math.Max(Int(values, LifetimeStats.BEST_WORLD), (long)Int(values, LifetimeStats.WORLDS) + 1)
                : WORLD_WITHOUT_STATISTICS;
            if (level.Kind != StoredKind.Int || level.Int < DataManager.DEFAULT_LEVEL || level.Int > most)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"world {Shown(level)} (its statistics allow 1 to {most})"));
            }
        }

        foreach (var (key, words) in CoinTexts)
        {
            if (values.TryGetValue(ADataManager.StoredKey(key), out var coins) && !IsAmount(coins))
            {
                problems.Add($"the {words} \"{Shown(coins)}\"");
            }
        }

        return problems;
    }

    /// <summary>Moves each value of the store that cannot be read aside, so that play goes on from the default, and
    /// returns one notice for the player per value moved.</summary>
    public static List<string> SetAside(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var notices = new List<string>();
        var levelKey = ADataManager.StoredKey(DataManager.LEVEL);
        if (store.Values.TryGetValue(levelKey, out var level)
            && (level.Kind != StoredKind.Int || level.Int < DataManager.DEFAULT_LEVEL))
        {
            notices.Add(MoveAside(store, levelKey, level, "world number", "world 1"));
        }

        foreach (var (key, words) in CoinTexts)
        {
            var stored = ADataManager.StoredKey(key);
            if (store.Values.TryGetValue(stored, out var coins) && !IsAmount(coins))
            {
                notices.Add(MoveAside(store, stored, coins, words, "0"));
            }
        }

        return notices;
    }

    private static string MoveAside(IKeyValueStore store, string key, StoredValue value, string words, string from)
    {
        store.Batch(() =>
        {
            store.SetString(ASIDE_PREFIX + key, Shown(value));
            store.DeleteKey(key);
        });
        return $"The save's {words} could not be read (\"{ADataManager.ForLog(Shown(value))}\"): it is kept aside as " +
            $"{ASIDE_PREFIX}{key} and play goes on from {from}.";
    }

    private static bool IsAmount(StoredValue value) => value.Kind == StoredKind.String && Amount.TryParse(value.String, out _);

    private static int Int(IReadOnlyDictionary<string, StoredValue> values, string key) =>
        values.TryGetValue(ADataManager.StoredKey(key), out var v) && v.Kind == StoredKind.Int ? v.Int : 0;

    private static string Shown(StoredValue value) => value.Kind switch
    {
        StoredKind.Int => value.Int.ToString(CultureInfo.InvariantCulture),
        StoredKind.Float => value.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => value.String ?? string.Empty,
    };
}
