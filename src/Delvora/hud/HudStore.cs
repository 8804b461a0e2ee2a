using System.Globalization;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>The stored values the HUD reads and writes: upgrade levels under their short keys, the coin balance,
/// the lifetime total and the world number, in the store's layout (every key gets the suffix "1"; coin amounts are
/// decimal texts).</summary>
internal static class HudStore
{
    private const string SUFFIX = "1";
    private const string COINS_KEY = "COINS" + SUFFIX;
    private const string COINSTOTAL_KEY = "COINSTOTAL" + SUFFIX;
    private const string LEVEL_KEY = "LEVEL" + SUFFIX;

    public static string StoredKey(string key) => key + SUFFIX;

    public static bool HasKey(string storedKey) => GameServices.Store.HasKey(storedKey);

    public static int GetInt(string storedKey, int defaultValue) => GameServices.Store.GetInt(storedKey, defaultValue);

    public static string? GetString(string storedKey) =>
        GameServices.Store.HasKey(storedKey) ? GameServices.Store.GetString(storedKey, "") : null;

    public static void SetInt(string storedKey, int value) => GameServices.Store.SetInt(storedKey, value);

    public static void DeleteKey(string storedKey) => GameServices.Store.DeleteKey(storedKey);

    public static ulong GetCoins() => ReadCoins(COINS_KEY);

    public static ulong GetCoinsTotal() => ReadCoins(COINSTOTAL_KEY);

    public static ulong SpendCoins(ulong coins)
    {
        var balance = GetCoins();
        var left = balance < coins ? 0UL : balance - coins;
        GameServices.Store.SetString(COINS_KEY, left.ToString(CultureInfo.InvariantCulture));
        return left;
    }

    /// <summary>The world number, from 1.</summary>
    public static int GetWorld() => GameServices.Store.GetInt(LEVEL_KEY, 1);

    private static ulong ReadCoins(string storedKey) =>
        ulong.TryParse(GameServices.Store.GetString(storedKey, "0"), NumberStyles.None, CultureInfo.InvariantCulture,
            out var coins)
            ? coins
            : 0UL;
}
