using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>The stored values the HUD reads and writes, through the storage primitives and the game's stored values
/// (the registered one, or a detached reader of the same keys while none is registered).</summary>
internal static class HudStore
{
    private static DataManager Data =>
        OMBehaviour.DATAMANAGER.IsAlive() ? OMBehaviour.DATAMANAGER! : RunContext.Current.DetachedData;

    public static bool HasKey(string key) => ADataManager.HasKey(key);

    public static int GetInt(string key, int defaultValue) => ADataManager.GetInt(key, defaultValue);

    public static string? GetString(string key) => ADataManager.HasKey(key) ? ADataManager.GetString(key, "") : null;

    public static void SetInt(string key, int value) => ADataManager.SetInt(key, value);

    public static void DeleteKey(string key) => ADataManager.DeleteKey(key);

    public static string StoredKey(string key) => ADataManager.StoredKey(key);

    public static ulong GetCoins() => Data.GetCoins();

    public static ulong GetCoinsTotal() => Data.GetCoinsTotal();

    public static ulong SpendCoins(ulong coins) => Data.SpendCoins(coins);

    /// <summary>The world number, from 1.</summary>
    public static int GetWorld() => Data.GetLevel();
}
