using System.Globalization;

namespace Delvora.Hud;

/// <summary>The number forms the HUD shows: short amounts with a magnitude suffix and full amounts with grouped
/// digits.</summary>
internal static class HudNumbers
{
    /// <summary>Culture of the grouped full form, whatever the device's own.</summary>
    public static readonly CultureInfo Grouped = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Stands for the device culture of the short forms; fixed so that every player reads the same marks.</summary>
    public static readonly CultureInfo Device = CultureInfo.GetCultureInfo("en-US");

    public static string DisplayNumber(double number, string letter)
    {
        var (divisor, suffix) = Step(number);
        return divisor == 0
            ? number.ToString(letter + "0", Device)
            : (number / divisor).ToString(letter + "1", Device) + suffix;
    }

    public static string DisplayNumber(ulong number, string letter)
    {
        if (number < 1000UL)
        {
            return number.ToString(letter + "0", Device);
        }

        var (divisor, suffix) = Step(number);
        return ((float)number / (float)divisor).ToString(letter + "1", Device) + suffix;
    }

    public static string ToDisplay(ulong number) => number.ToString("N0", Grouped);

    public static string ToDisplay(int number) => number.ToString("N0", Grouped);

    private static (double Divisor, string Suffix) Step(double number) => number switch
    {
        >= 1e12 => (1e12, "T"),
        >= 1e9 => (1e9, "B"),
        >= 1e6 => (1e6, "M"),
        >= 1e3 => (1e3, "K"),
        _ => (0, ""),
    };
}
