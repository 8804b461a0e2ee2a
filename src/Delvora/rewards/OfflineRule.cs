using Delvora.Expedition;

namespace Delvora.Rewards;

/// <summary>What time away pays: a share of the workers' production rate at the quit for each second away, up to a cap.
/// Without the Night shift perk the share is <see cref="BASE_SHARE"/> and the cap <see cref="BASE_HOURS"/> h; each level
/// raises both, up to <see cref="TOP_SHARE"/> and <see cref="TOP_HOURS"/> h at its last level. The panel, its line, the
/// reminder and the perk's text all read these.</summary>
public static class OfflineRule
{
    public const double BASE_SHARE = 0.3;
    public const double TOP_SHARE = 0.8;
    public const int BASE_HOURS = 8;
    public const int TOP_HOURS = 24;

    public static double Share => ShareAt(Level);

    public static int CapHours => CapHoursAt(Level);

    public static long CapMinutes => CapHours * 60L;

    public static double ShareAt(int level) => BASE_SHARE + ((TOP_SHARE - BASE_SHARE) * Step(level));

    /// <summary>The cap in whole hours.</summary>
    public static int CapHoursAt(int level) => (int)Math.Round(BASE_HOURS + ((TOP_HOURS - BASE_HOURS) * Step(level)));

    /// <summary>Minutes of <paramref name="minutes"/> away that pay, after <paramref name="alreadyPaid"/> minutes of
    /// an earlier absence not yet collected: together never more than the cap.</summary>
    public static long PaidMinutes(long minutes, long alreadyPaid) =>
        Math.Clamp(minutes, 0, Math.Max(0, CapMinutes - Math.Max(0, alreadyPaid)));

    /// <summary>Coins for <paramref name="paidMinutes"/> of production at <paramref name="ratePerSecond"/>.</summary>
    public static double Coins(double ratePerSecond, long paidMinutes) => Share * ratePerSecond * paidMinutes * 60.0;

    private static int Level => Perks.Level(Perks.OfflineEarnings);

    private static double Step(int level) => Math.Clamp(level, 0, Perks.OfflineEarnings.maxLevel) / (double)Perks.OfflineEarnings.maxLevel;
}
