namespace Delvora.Frame;

/// <summary>What a stored value is, in words a player knows ("your coins", "the world being mined"), for the note of
/// what a session could not save.</summary>
public static class SaveWords
{
    private static readonly (string Prefix, string Words)[] Words =
    [
        (DataManager.COINSTOTAL, "your coin totals"),
        (DataManager.COINSSHAPE, "your coin totals"),
        (DataManager.COINS, "your coins"),
        (DataManager.LEVEL, "your world"),
        (World.MapSave.KEY, "the world being mined"),
        (Rewards.MenuWin.WON_WORLD, "the world being mined"),
        (Rewards.MenuGift.OPEN_OFFER, "the offline offer"),
        (Rewards.GiftManager.KEY_PREFIX, "your gifted workers"),
        ("STATS_", "your statistics"),
        ("LT_", "your statistics"),
        ("RELICS", "your relics"),
        ("PERK_", "your perks"),
        ("ACH_", "your achievements"),
        (DataManager.TIMEMINUTES, "the time of your visit"),
        (DataManager.CLOCK_OWED, "the time of your visit"),
    ];

    /// <summary>The words for <paramref name="storedKey"/>: upgrades are named in lower case with dashes, the settings
    /// and the services' values are "your settings".</summary>
    public static string Of(string storedKey)
    {
        var key = ADataManager.KeyOf(storedKey) ?? storedKey;
        foreach (var (prefix, words) in Words)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return words;
            }
        }

        return key.Length > 0 && char.IsLower(key[0]) ? "your upgrades" : "your settings";
    }
}
