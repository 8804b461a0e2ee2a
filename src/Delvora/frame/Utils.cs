using System.Globalization;
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Frame;

/// <summary>Number display with a one-letter magnitude suffix, and small scene helpers.</summary>
public static class Utils
{
    private const ulong THOUSAND = 1_000UL;
    private const ulong MILLION = 1_000_000UL;
    private const ulong BILLION = 1_000_000_000UL;
    private const ulong TRILLION = 1_000_000_000_000UL;
    private const ulong QUADRILLION = 1_000_000_000_000_000UL;
    private const ulong QUINTILLION = 1_000_000_000_000_000_000UL;

    /// <summary>The letters past "T", each a thousand times the one before; real numbers past the last keep counting
    /// in it.</summary>
    private static readonly string[] HighSuffixes = ["Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc"];

    /// <summary>A whole amount with the device's culture's digit grouping ("1,234,567", "1.234.567"); the no-break
    /// spaces that some cultures group with (French) become plain spaces, the only space the HUD's text draws.</summary>
    public static string WholeNumber(ulong number) =>
        number.ToString("N0", CultureInfo.CurrentCulture).Replace('\u202F', ' ').Replace('\u00A0', ' ');

    /// <summary>Short form of a real number in the device's culture: below 1000 with <paramref name="letter"/> + "0",
    /// else divided by its magnitude and formatted with <paramref name="letter"/> + "1", then "K", "M", "B", "T", "Qa",
    /// "Qi" and on; or, from 1000 on, in the scientific or engineering notation the player chose.
    /// The step is chosen before rounding, so 999999 shows as 1,000.0K.</summary>
    public static string DisplayNumber(double number, string letter)
    {
        var culture = CultureInfo.CurrentCulture;
        if (number >= THOUSAND && Expedition.NumberNotation.Current is var style and not Expedition.NumberNotation.Style.Letters)
        {
            return Expedition.NumberNotation.Format(number, letter, style, culture);
        }

        if (number >= QUADRILLION)
        {
            var step = Math.Min(HighSuffixes.Length - 1, (int)Math.Floor(Math.Log10(number) / 3) - 5);
            return Format(number / Math.Pow(10, 15 + 3 * step), letter, 1, culture) + HighSuffixes[step];
        }

        if (number >= TRILLION)
        {
            return Format(number / TRILLION, letter, 1, culture) + "T";
        }

        if (number >= BILLION)
        {
            return Format(number / BILLION, letter, 1, culture) + "B";
        }

        if (number >= MILLION)
        {
            return Format(number / MILLION, letter, 1, culture) + "M";
        }

        if (number >= THOUSAND)
        {
            return Format(number / THOUSAND, letter, 1, culture) + "K";
        }

        return Format(number, letter, 0, culture);
    }

    /// <summary>Short form of a coin amount: thresholds compared exactly, the quotient computed in single
    /// precision (the largest amount shows as 18.4Qi); or, from 1000 on, the notation the player chose.</summary>
    public static string DisplayNumber(ulong number, string letter)
    {
        var culture = CultureInfo.CurrentCulture;
        if (number >= THOUSAND && Expedition.NumberNotation.Current is var style and not Expedition.NumberNotation.Style.Letters)
        {
            return Expedition.NumberNotation.Format(number, letter, style, culture);
        }

        if (number >= QUINTILLION)
        {
            return Format(Widen((float)number / QUINTILLION), letter, 1, culture) + "Qi";
        }

        if (number >= QUADRILLION)
        {
            return Format(Widen((float)number / QUADRILLION), letter, 1, culture) + "Qa";
        }

        if (number >= TRILLION)
        {
            return Format(Widen((float)number / TRILLION), letter, 1, culture) + "T";
        }

        if (number >= BILLION)
        {
            return Format(Widen((float)number / BILLION), letter, 1, culture) + "B";
        }

        if (number >= MILLION)
        {
            return Format(Widen((float)number / MILLION), letter, 1, culture) + "M";
        }

        if (number >= THOUSAND)
        {
            return Format(Widen((float)number / THOUSAND), letter, 1, culture) + "K";
        }

        return number.ToString(letter + "0", culture);
    }

    /// <summary>Formats with <paramref name="digits"/> decimals, halves rounded away from zero (the formatter alone
    /// would round them to even).</summary>
    private static string Format(double value, string letter, int digits, CultureInfo culture) =>
        Math.Round(value, digits, MidpointRounding.AwayFromZero)
            .ToString(letter + digits.ToString(CultureInfo.InvariantCulture), culture);

    /// <summary>The single-precision quotient as the decimal it shows as (1.15f, not 1.14999997...), so that its
    /// halves round away from zero like those of the real-number form.</summary>
    private static double Widen(float value)
    {
        Span<char> text = stackalloc char[32];
        return value.TryFormat(text, out var written, "R", CultureInfo.InvariantCulture)
            ? double.Parse(text[..written], NumberStyles.Float, CultureInfo.InvariantCulture)
            : value;
    }

    /// <summary>Creates an empty object named <paramref name="name"/> as a child of <paramref name="parent"/>,
    /// keeping its world placement (at the world origin), and returns it.</summary>
    public static GameObject CreateChild(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.GameObject.Scene is { } scene)
        {
            return scene.CreateObject(name, parent, worldPositionStays: true);
        }

        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: true);
        return go;
    }

    /// <summary>A new sprite over a pixel copy of the whole texture of <paramref name="sprite"/>, pivot at the centre.</summary>
    public static Sprite Duplicate(Sprite sprite) => new(Duplicate(sprite.Texture), new Vector2(0.5f, 0.5f));

    /// <summary>A new texture of the same size with the same pixels.</summary>
    public static Texture Duplicate(Texture texture) =>
        new(texture.Width, texture.Height, (byte[])texture.Pixels.Clone()) { Name = texture.Name };
}
