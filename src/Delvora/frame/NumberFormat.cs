using System.Globalization;

namespace Delvora.Frame;

/// <summary>
/// How every figure the player sees is written, in the notation the player chose (stored with the settings) and the
/// culture's digit grouping and decimal sign. <see cref="Short(Amount)"/> writes amounts (prices, payouts) and
/// <see cref="Real(double)"/> real values (income, an upgrade's multiplied value): below 1000 the whole number, from
/// there letters with one decimal (1.2K ... 999.9Dc, scientific past the last letter), or scientific (1.23e18) or
/// engineering (18.4e18) with three significant digits. <see cref="Whole(Amount)"/> writes a balance or a count with
/// every digit grouped while it is below 2^64, in the short form past it.
/// </summary>
public static class NumberFormat
{
    public enum Notation
    {
        Letters = 0,
        Scientific = 1,
        Engineering = 2,
    }

    public const string KEY = "NOTATION";

    /// <summary>The names shown in the settings panel, in the order of <see cref="Notation"/> (keys of the language
    /// tables).</summary>
    public static readonly IReadOnlyList<string> Names = ["Letters", "Scientific", "Engineering"];

    /// <summary>Each letter a thousand times the one before, from 10^3.</summary>
    private static readonly string[] Letters = ["K", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc"];

    public static Notation Current
    {
        get
        {
            var stored = ADataManager.GetInt(KEY, 0);
            return Enum.IsDefined((Notation)stored) ? (Notation)stored : Notation.Letters;
        }
        set => ADataManager.SetInt(KEY, (int)value);
    }

    /// <summary>The next notation after the current one, stored.</summary>
    public static Notation Cycle() => Current = (Notation)(((int)Current + 1) % Names.Count);

    public static string Short(Amount value) => Short(value, Current, CultureInfo.CurrentCulture);

    /// <summary>A real value (a speed, a share) in the short form, rounded to a whole number below 1000.</summary>
    public static string Real(double value) => Real(value, Current, CultureInfo.CurrentCulture);

    public static string Real(double value, Notation notation, CultureInfo culture)
    {
        if (!(value > 0))
        {
            return Fixed(0, 0, culture);
        }

        if (value < 999.5)
        {
            return Fixed(Math.Round(value, MidpointRounding.AwayFromZero), 0, culture);
        }

        return Short(Amount.FromDouble(Math.Round(value, MidpointRounding.AwayFromZero)), notation, culture);
    }

    public static string Short(Amount value, Notation notation, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (value.IsWhole && value.ToULongSaturated() < 1000)
        {
            return Fixed(value.ToULongSaturated(), 0, culture);
        }

        var (mantissa, exponent) = value.Scientific();
        return notation switch
        {
            Notation.Scientific => Powered(mantissa, exponent, 1, culture),
            Notation.Engineering => Powered(mantissa, exponent, 3, culture),
            _ => exponent < 3 * (Letters.Length + 1)
                ? Lettered(value, mantissa, exponent, culture)
                : Powered(mantissa, exponent, 1, culture),
        };
    }

    /// <summary>Every digit, grouped as the culture groups them ("1,234,567", "1.234.567", "1 234 567"); an amount
    /// past 2^64 in the short form.</summary>
    public static string Whole(Amount value) => Whole(value, Current, CultureInfo.CurrentCulture);

    public static string Whole(Amount value, Notation notation, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return value.IsWhole
            ? Plain(value.ToULongSaturated().ToString("N0", culture))
            : Short(value, notation, culture);
    }

    /// <summary>A count (levels, taps, relics) with every digit grouped as the culture groups them.</summary>
    public static string Whole(long count) => Plain(count.ToString("N0", CultureInfo.CurrentCulture));

    /// <summary>One decimal after the amount over its letter's power, halves away from zero (in decimal arithmetic
    /// below 2^64, so 1150 is 1.2K): the letter is chosen after rounding, so 999,960 reads 1.0M.</summary>
    private static string Lettered(Amount value, double mantissa, long exponent, CultureInfo culture)
    {
        var step = (int)(exponent / 3);
        var shown = value.IsWhole
            ? (double)Math.Round(value.ToULongSaturated() / (decimal)Math.Pow(10, 3 * step), 1, MidpointRounding.AwayFromZero)
            : Math.Round(mantissa * Math.Pow(10, exponent - 3 * step), 1, MidpointRounding.AwayFromZero);
        if (shown >= 1000)
        {
            step++;
            shown = Math.Round(shown / 1000, 1, MidpointRounding.AwayFromZero);
        }

        return step > Letters.Length
            ? Powered(mantissa, exponent, 1, culture)
            : Fixed(shown, 1, culture) + Letters[step - 1];
    }

    /// <summary>Three significant digits and a power of ten that is a multiple of <paramref name="every"/>.</summary>
    private static string Powered(double mantissa, long exponent, int every, CultureInfo culture)
    {
        var shift = (int)(((exponent % every) + every) % every);
        var lead = mantissa * Math.Pow(10, shift);
        exponent -= shift;
        var digits = 2 - shift;
        var shown = Math.Round(lead, digits, MidpointRounding.AwayFromZero);
        if (shown >= Math.Pow(10, shift + 1))
        {
            // Rounding reached the next power: 9.995e5 is 1.00e6, 999.5e3 is 1.00e6.
            exponent += every;
            shown /= Math.Pow(10, every);
            digits = 2;
            shown = Math.Round(shown, digits, MidpointRounding.AwayFromZero);
        }

        return Fixed(shown, digits, culture) + "e" + exponent.ToString(CultureInfo.InvariantCulture);
    }

    private static string Fixed(double value, int digits, CultureInfo culture) =>
        Plain(value.ToString("N" + digits.ToString(CultureInfo.InvariantCulture), culture));

    /// <summary>The no-break spaces some cultures group with (French) as plain spaces, the only space the HUD's
    /// text draws.</summary>
    private static string Plain(string text) => text.Replace('\u202F', ' ').Replace('\u00A0', ' ');
}
