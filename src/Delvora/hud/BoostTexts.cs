namespace Delvora.Hud;

/// <summary>Every word the boosts, the bonus offers and the milestone banner show, in one place.</summary>
public static class BoostTexts
{
    public const string SPEED_BOOST = "x2 Speed";
    public const string COIN_BOOST = "x2 Coins";
    public const string OFFERS_WAITING = "Bonus";
    public const string OFFERS_READY = "Pick a bonus!";
    public const string FREE_IN = "Free at half strength in {0}s";

    public const string THUNDER = "Thunder";
    public const string SKY_BREAKER = "Sky Breaker";
    public const string EARTH_BREAKER = "Earthquake";
    public const string AUTO_COLLECT = "Auto Collect";
    public const string DOUBLE_WORKERS = "x2 Workers";

    public const string BANNER_HEAD = "\nYou have gathered\n";
    public const string BANNER_TAIL = " coins in total!";
    public const string BANNER_TITLE = "Well done!";
    public const string BANNER_DISMISS = "Continue";

    public const string DAY_TIMER = "Day";

    public const string SECONDS = "{0}s";
    public const string MINUTES = "{0}m";
    public const string MINUTES_SECONDS = "{0}m{1:00}";

    /// <summary>An offer's duration as its badge shows it, in the player's language: "45s", or "1m", "1m30" past a
    /// minute in English.</summary>
    public static string Duration(float seconds)
    {
        var s = Math.Max(0, (int)MathF.Ceiling(seconds));
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return s < 60 ? string.Format(culture, Services.I18nManager.Tr(SECONDS), s)
            : s % 60 == 0 ? string.Format(culture, Services.I18nManager.Tr(MINUTES), s / 60)
            : string.Format(culture, Services.I18nManager.Tr(MINUTES_SECONDS), s / 60, s % 60);
    }
}
