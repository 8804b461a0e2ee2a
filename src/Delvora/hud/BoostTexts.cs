namespace Delvora.Hud;

/// <summary>Every word the boosts, the bonus offers and the milestone banner show, in one place.</summary>
public static class BoostTexts
{
    public const string SPEED_BOOST = "x2 Speed";
    public const string COIN_BOOST = "x2 Coins";
    public const string OFFERS_WAITING = "Bonus";
    public const string OFFERS_READY = "Pick a bonus!";

    public const string THUNDER = "Thunder";
    public const string SKY_BREAKER = "Sky Breaker";
    public const string EARTH_BREAKER = "Earthquake";
    public const string AUTO_COLLECT = "Auto Collect";
    public const string DOUBLE_WORKERS = "x2 Workers";

    public const string BANNER_HEAD = "\nYou have gathered\n";
    public const string BANNER_TAIL = " coins in total !";
    public const string BANNER_TITLE = "Well done!";
    public const string BANNER_DISMISS = "Continue";

    public const string DAY_TIMER = "Day";

    /// <summary>An offer's duration as its badge shows it: "45s", or "1m", "1m30" past a minute.</summary>
    public static string Duration(float seconds)
    {
        var s = Math.Max(0, (int)MathF.Ceiling(seconds));
        if (s < 60)
        {
            return s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        }

        var m = (s / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
        return s % 60 == 0 ? m : m + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
