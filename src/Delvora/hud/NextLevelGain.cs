using System.Globalization;

namespace Delvora.Hud;

/// <summary>What the next levels of an upgrade card add, as its price pill's tag shows it: whole-number values (worker
/// counts, backpack, tap area) as the amount they rise by ("+1", "+3 blocks"); the others as the share by which the
/// value changes ("+5%", "-4%" for the hiring interval). Empty when the card has no level left.</summary>
public static class NextLevelGain
{
    public static string Describe(BonusCurve curve, int level, int maxLevel, int levels, bool wholeNumbers, string unit)
    {
        if (level >= maxLevel || levels <= 0)
        {
            return string.Empty;
        }

        var target = Math.Min(level + levels, maxLevel);
        var now = curve.Value(level, 1, false);
        var next = curve.Value(target, 1, false);
        if (wholeNumbers || now == 0f)
        {
            var gain = (long)MathF.Round(next - now);
            return Signed(gain) + unit;
        }

        var percent = (long)Math.Round((next / (double)now - 1.0) * 100.0);
        return Signed(percent) + "%";
    }

    private static string Signed(long n) =>
        (n >= 0 ? "+" : "-") + Math.Abs(n).ToString(CultureInfo.InvariantCulture);
}
