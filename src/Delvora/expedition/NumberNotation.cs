using System.Globalization;
using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>The player's choice of how large numbers read: letters (1.2K ... 18.4Qi, the default), scientific
/// (1.23e18) or engineering (18.4e18, the exponent a multiple of three). Stored with the settings.</summary>
public static class NumberNotation
{
    public enum Style
    {
        Letters = 0,
        Scientific = 1,
        Engineering = 2,
    }

    public const string KEY = "NOTATION";

    /// <summary>The names shown in the settings panel, in the order of <see cref="Style"/> (keys of the language tables).</summary>
    public static readonly IReadOnlyList<string> Names = ["Letters", "Scientific", "Engineering"];

    public static Style Current
    {
        get
        {
            var stored = ADataManager.GetInt(KEY, 0);
            return Enum.IsDefined((Style)stored) ? (Style)stored : Style.Letters;
        }
        set => ADataManager.SetInt(KEY, (int)value);
    }

    /// <summary>The next style after the current one, stored.</summary>
    public static Style Cycle() => Current = (Style)(((int)Current + 1) % Names.Count);

    /// <summary><paramref name="number"/> (at least 1000) as mantissa and power of ten: three significant digits,
    /// the exponent any power (scientific) or a multiple of three (engineering).</summary>
    public static string Format(double number, string letter, Style style, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(letter);
        var exponent = (int)Math.Floor(Math.Log10(number));
        if (style == Style.Engineering)
        {
            exponent -= ((exponent % 3) + 3) % 3;
        }

        var mantissa = number / Math.Pow(10, exponent);
        // Three significant digits: 1.23, 12.3 or 123.
        var digits = mantissa >= 100 ? 0 : mantissa >= 10 ? 1 : 2;
        mantissa = Math.Round(mantissa, digits, MidpointRounding.AwayFromZero);
        if (style == Style.Scientific && mantissa >= 10)
        {
            mantissa /= 10;
            exponent++;
        }
        else if (style == Style.Engineering && mantissa >= 1000)
        {
            mantissa /= 1000;
            exponent += 3;
            digits = 2;
        }

        return mantissa.ToString(letter + digits.ToString(CultureInfo.InvariantCulture), culture) + "e"
            + exponent.ToString(CultureInfo.InvariantCulture);
    }
}
