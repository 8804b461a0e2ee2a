using System.Globalization;

namespace Delvora.Frame;

/// <summary>
/// A non-negative amount (coins, prices, relics) without a practical ceiling. Below 2^64 it is a whole number held
/// exactly, so everything that fits in 64 bits adds, subtracts, multiplies and compares as <see cref="ulong"/> does;
/// from 2^64 on it is a mantissa in [1, 10) times a power of ten with a 64-bit exponent (about 16 significant
/// digits), which no play reaches the end of. Use it like a number: <c>+</c>, <c>*</c> and <see cref="Times"/> grow
/// it, <c>-</c> stops at zero, comparisons and equality work across both forms; <see cref="FromULong"/> (or the
/// implicit conversion from <see cref="ulong"/>) and <see cref="FromDouble"/> make one, <see cref="ToDouble"/> and
/// <see cref="Scientific"/> read it; <see cref="ToString()"/> and <see cref="TryParse"/> are the stored text: the
/// plain decimal digits below 2^64 (what the store held before, so older saves read unchanged) and
/// <c>mantissa e exponent</c> ("1.5e25") past it.
/// </summary>
[System.Text.Json.Serialization.JsonConverter(typeof(AmountJsonConverter))]
public readonly struct Amount : IEquatable<Amount>, IComparable<Amount>
{
    /// <summary>2^64 as a double: the first amount held as mantissa and exponent.</summary>
    private const double TWO_64 = 18446744073709551616d;

    /// <summary>The smallest exponent of the large form (2^64 is 1.8e19).</summary>
    private const long LARGE_EXPONENT = 19;

    /// <summary>The digits a double carries; a part smaller by more than this vanishes in a sum.</summary>
    private const int SIGNIFICANT = 17;

    private static readonly double[] Powers = BuildPowers();

    private readonly ulong _whole;
    private readonly double _mantissa;
    private readonly long _exponent;

    private Amount(ulong whole)
    {
        _whole = whole;
        _mantissa = 0;
        _exponent = 0;
    }

    private Amount(double mantissa, long exponent)
    {
        _whole = 0;
        _mantissa = mantissa;
        _exponent = exponent;
    }

    public static Amount Zero => default;

    public static Amount One => new(1UL);

    /// <summary>The largest amount: sums and products past it stay there.</summary>
    public static Amount MaxValue => new(Math.BitDecrement(10d), long.MaxValue);

    /// <summary>Whether the amount is held exactly as a whole number (below 2^64).</summary>
    public bool IsWhole => _exponent == 0;

    public bool IsZero => _exponent == 0 && _whole == 0;

    public bool IsMax => _exponent == long.MaxValue;

    public static Amount FromULong(ulong value) => new(value);

    /// <summary>A whole amount from a count that cannot be negative; a negative one reads as 0.</summary>
    public static Amount FromLong(long value) => new(value <= 0 ? 0UL : (ulong)value);

    /// <summary>The amount of a real number, truncated below 2^64 as a cast to <see cref="ulong"/> truncates; 0 for a
    /// negative number or one that is not a number, the largest amount for infinity.</summary>
    public static Amount FromDouble(double value)
    {
        if (!(value > 0))
        {
            return Zero;
        }

        if (value < TWO_64)
        {
            return new Amount((ulong)value);
        }

        if (double.IsPositiveInfinity(value))
        {
            return MaxValue;
        }

        return Large(value, 0);
    }

    /// <summary>The amount <paramref name="mantissa"/> × 10^<paramref name="exponent"/> (the inverse of
    /// <see cref="Scientific"/>), truncated to a whole number below 2^64; 0 for a mantissa that is not positive.</summary>
    public static Amount FromScientific(double mantissa, long exponent) =>
        exponent < 0 ? FromDouble(mantissa * Math.Pow(10, exponent)) : Large(mantissa, exponent);

    /// <summary>10 to the power <paramref name="exponent"/> (at least 0).</summary>
    public static Amount Power10(long exponent) => exponent < 0 ? One : Large(1d, exponent);

    public static implicit operator Amount(ulong value) => new(value);

    /// <summary>The amount as a double: exact below 2^53, rounded above, infinity past the double's range.</summary>
    public double ToDouble() =>
        _exponent == 0 ? _whole : _exponent > 308 ? double.PositiveInfinity : _mantissa * Pow10(_exponent);

    /// <summary>The amount as 64 bits, the largest 64-bit number for any amount past it.</summary>
    public ulong ToULongSaturated() => _exponent == 0 ? _whole : ulong.MaxValue;

    /// <summary>The mantissa in [1, 10) and the power of ten of the amount (0 and 0 for 0).</summary>
    public (double Mantissa, long Exponent) Scientific()
    {
        if (_exponent != 0)
        {
            return (_mantissa, _exponent);
        }

        if (_whole == 0)
        {
            return (0, 0);
        }

        var exponent = (long)Math.Floor(Math.Log10(_whole));
        var mantissa = _whole / Pow10(exponent);
        // Log10 rounds for values just under a power of ten (999999999999999999).
        if (mantissa >= 10)
        {
            return (mantissa / 10, exponent + 1);
        }

        return mantissa < 1 ? (mantissa * 10, exponent - 1) : (mantissa, exponent);
    }

    public static Amount operator +(Amount a, Amount b)
    {
        if (a._exponent == 0 && b._exponent == 0)
        {
            var sum = a._whole + b._whole;
            return sum >= a._whole ? new Amount(sum) : FromDouble((double)a._whole + b._whole);
        }

        var (big, small) = a >= b ? (a, b) : (b, a);
        var (bm, be) = big.Scientific();
        var (sm, se) = small.Scientific();
        var gap = be - se;
        return gap > SIGNIFICANT ? big : Large(bm + sm / Pow10(gap), be);
    }

    /// <summary>The difference, never below 0.</summary>
    public static Amount operator -(Amount a, Amount b)
    {
        if (a <= b)
        {
            return Zero;
        }

        if (a._exponent == 0)
        {
            return new Amount(a._whole - b._whole);
        }

        var (am, ae) = a.Scientific();
        var (bm, be) = b.Scientific();
        var gap = ae - be;
        return gap > SIGNIFICANT ? a : Large(am - bm / Pow10(gap), ae);
    }

    public static Amount operator *(Amount a, Amount b)
    {
        if (a._exponent == 0 && b._exponent == 0)
        {
            var high = Math.BigMul(a._whole, b._whole, out var low);
            if (high == 0)
            {
                return new Amount(low);
            }
        }

        if (a.IsZero || b.IsZero)
        {
            return Zero;
        }

        var (am, ae) = a.Scientific();
        var (bm, be) = b.Scientific();
        return ae > long.MaxValue - be ? MaxValue : Large(am * bm, ae + be);
    }

    /// <summary>The amount times a real factor (a perk's, a share), truncated below 2^64 as a cast of the double
    /// product to <see cref="ulong"/> truncates; a factor that is negative or not a number gives 0. A method, not an
    /// operator, so that <c>amount * 2</c> stays exact.</summary>
    public Amount Times(double factor)
    {
        if (!(factor > 0))
        {
            return Zero;
        }

        if (_exponent == 0)
        {
            return FromDouble(_whole * factor);
        }

        return double.IsPositiveInfinity(factor) ? MaxValue : Large(_mantissa * factor, _exponent);
    }

    /// <summary>The whole quotient below 2^64 (remainder dropped), the real quotient past it.</summary>
    public static Amount operator /(Amount a, ulong divisor)
    {
        ArgumentOutOfRangeException.ThrowIfZero(divisor);
        if (a._exponent == 0)
        {
            return new Amount(a._whole / divisor);
        }

        return Large(a._mantissa / divisor, a._exponent);
    }

    /// <summary>How many times <paramref name="b"/> goes into <paramref name="a"/>, as a real number.</summary>
    public static double Ratio(Amount a, Amount b)
    {
        if (b.IsZero)
        {
            return a.IsZero ? double.NaN : double.PositiveInfinity;
        }

        if (a._exponent == 0 && b._exponent == 0)
        {
            return (double)a._whole / b._whole;
        }

        var (am, ae) = a.Scientific();
        var (bm, be) = b.Scientific();
        var gap = ae - be;
        return gap > 308 ? double.PositiveInfinity : gap < -308 ? 0 : am / bm * Math.Pow(10, gap);
    }

    public static Amount Min(Amount a, Amount b) => a <= b ? a : b;

    public static Amount Max(Amount a, Amount b) => a >= b ? a : b;

    public int CompareTo(Amount other)
    {
        if (_exponent == 0 && other._exponent == 0)
        {
            return _whole.CompareTo(other._whole);
        }

        var byExponent = _exponent.CompareTo(other._exponent);
        return byExponent != 0 ? byExponent : _mantissa.CompareTo(other._mantissa);
    }

    public bool Equals(Amount other) =>
        _whole == other._whole && _exponent == other._exponent && _mantissa.Equals(other._mantissa);

    public override bool Equals(object? obj) => obj is Amount other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_whole, _mantissa, _exponent);

    public static bool operator ==(Amount a, Amount b) => a.Equals(b);

    public static bool operator !=(Amount a, Amount b) => !a.Equals(b);

    public static bool operator <(Amount a, Amount b) => a.CompareTo(b) < 0;

    public static bool operator >(Amount a, Amount b) => a.CompareTo(b) > 0;

    public static bool operator <=(Amount a, Amount b) => a.CompareTo(b) <= 0;

    public static bool operator >=(Amount a, Amount b) => a.CompareTo(b) >= 0;

    /// <summary>The stored text: decimal digits below 2^64, else the mantissa's shortest round-trip digits, "e" and
    /// the exponent ("1.8446744073709552e19").</summary>
    public override string ToString() =>
        _exponent == 0
            ? _whole.ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{_mantissa:R}e{_exponent}");

    /// <summary>Reads a stored text: plain decimal digits of any length (those below 2^64 exactly), or a decimal
    /// number with "e" and a non-negative power of ten ("1.5e25"). A fraction without a power of ten, signs, spaces,
    /// separators, "NaN" and "Infinity" are refused.</summary>
    public static bool TryParse(string? text, out Amount value)
    {
        value = Zero;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var whole))
        {
            value = new Amount(whole);
            return true;
        }

        var e = text.IndexOfAny(['e', 'E']);
        var digits = e < 0 ? text : text[..e];
        var exponent = 0L;
        if (e >= 0 && !long.TryParse(text.AsSpan(e + 1), NumberStyles.None, CultureInfo.InvariantCulture,
                out exponent))
        {
            return false;
        }

        var point = digits.IndexOf('.', StringComparison.Ordinal);
        var integer = point < 0 ? digits : digits[..point];
        var fraction = point < 0 ? "" : digits[(point + 1)..];
        var fractionOk = point < 0 || (e >= 0 && fraction.Length > 0 && IsDigits(fraction));
        if (integer.Length == 0 || !IsDigits(integer) || !fractionOk)
        {
            return false;
        }

        // The power of ten of the leading digit decides whether a double holds the whole text.
        var trimmed = integer.TrimStart('0');
        var significant = trimmed.Length > 0 ? trimmed + fraction : fraction.TrimStart('0');
        if (significant.Length == 0)
        {
            return true;
        }

        var lead = trimmed.Length > 0 ? trimmed.Length - 1 : -(fraction.Length - significant.Length + 1);
        if (exponent > long.MaxValue - Math.Max(lead, 0))
        {
            return false;
        }

        var power = exponent + lead;
        if (power < LARGE_EXPONENT + 1)
        {
            value = FromDouble(double.Parse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture));
            return true;
        }

        // The mantissa read from its own digits, so that a written amount reads back as the same one.
        var mantissa = double.Parse(significant.Length == 1 ? significant : significant[..1] + "." + significant[1..],
            NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        value = Large(mantissa, power);
        return true;
    }

    private static bool IsDigits(string text)
    {
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The amount m × 10^e in the form it belongs in: m brought into [1, 10), a whole number (truncated)
    /// below 2^64, the largest amount past the exponent's range.</summary>
    private static Amount Large(double mantissa, long exponent)
    {
        if (!(mantissa > 0))
        {
            return Zero;
        }

        if (double.IsPositiveInfinity(mantissa))
        {
            return MaxValue;
        }

        var shift = (long)Math.Floor(Math.Log10(mantissa));
        mantissa /= Pow10(shift);
        // Log10 can be one off next to a power of ten.
        if (mantissa >= 10)
        {
            mantissa /= 10;
            shift++;
        }
        else if (mantissa < 1)
        {
            mantissa *= 10;
            shift--;
        }

        if (shift > 0 && exponent > long.MaxValue - shift)
        {
            return MaxValue;
        }

        exponent += shift;
        if (exponent < LARGE_EXPONENT + 1)
        {
            var value = exponent < 0 ? 0 : mantissa * Pow10(exponent);
            if (value < TWO_64)
            {
                return new Amount((ulong)value);
            }
        }

        return new Amount(mantissa, exponent);
    }

    private static double Pow10(long exponent) =>
        exponent is >= 0 and < 23 ? Powers[exponent] : Math.Pow(10, exponent);

    private static double[] BuildPowers()
    {
        var powers = new double[23];
        powers[0] = 1;
        for (var i = 1; i < powers.Length; i++)
        {
            powers[i] = powers[i - 1] * 10;
        }

        return powers;
    }
}
