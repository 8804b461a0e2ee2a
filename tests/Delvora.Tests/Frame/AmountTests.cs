/*
 * Pins down the arithmetic, ordering and text form of Amount, which holds whole numbers exactly
 * below 2^64 and larger ones as a mantissa of about sixteen digits with a power of ten. Most tests
 * read decimal texts through Parse, compute, and compare with an expected text, a BigInteger
 * result or a double. The interesting inputs lie around 2^53, 2^64 and the end of the double
 * range, where a change of representation could lose digits or order.
 */
using System.Globalization;
using System.Numerics;
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class AmountTests
{
    /// <summary>
    /// Throws on a refused text, so a mistyped case fails at once and does not pass as a zero
    /// amount.
    /// </summary>
    private static Amount Parse(string text) =>
        Amount.TryParse(text, out var value) ? value : throw new FormatException(text);

    private static BigInteger Big(string text) => BigInteger.Parse(text, CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("9007199254740993", "1", "9007199254740994")] // past 2^53 a double would lose the odd one
    [InlineData("18446744073709551614", "1", "18446744073709551615")]
    [InlineData("12345678901234567", "98765432109876543", "111111111011111110")]
    [InlineData("0", "0", "0")]
    public void Sums_below_2_64_are_exact(string a, string b, string sum) =>
        Assert.Equal(sum, (Parse(a) + Parse(b)).ToString());

    /// <summary>
    /// 2^32 times 2^32 - 1 is 2^64 - 2^32, just below the limit; going through a double is not
    /// needed for it and the product must be exact.
    /// </summary>
    [Theory]
    [InlineData("9007199254740993", "3", "27021597764222979")]
    [InlineData("4294967296", "4294967295", "18446744069414584320")]
    [InlineData("100", "0", "0")]
    public void Products_below_2_64_are_exact(string a, string b, string product) =>
        Assert.Equal(product, (Parse(a) * Parse(b)).ToString());

    /// <summary>
    /// The first sum is exactly 2^64, the smallest value that no longer fits in 64 bits. The others
    /// lie further out, up to two amounts that are both already large.
    /// </summary>
    [Theory]
    [InlineData("18446744073709551615", "1")]
    [InlineData("18446744073709551615", "18446744073709551615")]
    [InlineData("10000000000000000000", "10000000000000000000")]
    [InlineData("1e30", "3e29")]
    public void Sums_past_2_64_keep_growing_to_sixteen_digits(string a, string b)
    {
        var sum = Parse(a) + Parse(b);
        // BigInteger adds without loss and is rounded once, in the cast. The tolerance is scaled
        // by the result, since a fixed one would mean nothing at 1.3e30.
        var exact = (double)(Big(BigText(a)) + Big(BigText(b)));
        Assert.False(sum.IsWhole);
        Assert.Equal(exact, sum.ToDouble(), exact * 1e-15);
        Assert.True(sum > Parse(a));
    }

    [Fact]
    public void Products_and_sums_past_the_double_range_grow_without_saturating()
    {
        // 10^400 is beyond the double range, which ends near 1.8e308, so these products work only
        // if the exponent is kept apart.
        var world400 = Amount.Power10(400);
        var price = Amount.FromULong(1_000) * 250 * 250 * world400;
        // 1000 * 250 * 250 is 6.25e7; times 10^400 that gives mantissa 6.25 and exponent 407.
        Assert.Equal((6.25, 407L), Rounded(price.Scientific()));
        Assert.True(price + price > price);
        Assert.False((price * price).IsMax);
        // MaxValue is the one place where growth stops: adding to it or doubling it gives MaxValue
        // again.
        Assert.Equal(Amount.MaxValue, Amount.MaxValue + price);
        Assert.Equal(Amount.MaxValue, Amount.MaxValue * Amount.FromULong(2));
    }

    /// <summary>
    /// Taking 1 from 1e40 changes nothing, because the difference lies far below the sixteenth
    /// digit.
    /// </summary>
    [Theory]
    [InlineData("5", "7", "0")] // never below zero
    [InlineData("18446744073709551615", "1", "18446744073709551614")]
    [InlineData("2e19", "2e19", "0")]
    [InlineData("3e19", "1e19", "20000000000000000000")] // back to an exact whole number
    [InlineData("1e40", "1", "1e40")]
    public void Differences_stop_at_zero_and_come_back_to_whole_numbers(string a, string b, string difference) =>
        Assert.Equal(Parse(difference), Parse(a) - Parse(b));

    [Fact]
    public void Comparison_orders_whole_and_large_amounts_together()
    {
        var ordered = new[] { "0", "1", "18446744073709551615", "18446744073709551616", "9.99e19", "1e20", "1e300", "1e400" }
            .Select(Parse).ToList();
        // AsEnumerable is needed to reach LINQ's Reverse, as the list's own reverses in place and
        // returns nothing. Order is stable, so if 2^64 - 1 and 2^64 compared as equal they would
        // stay swapped and the test would fail.
        Assert.Equal(ordered, ordered.AsEnumerable().Reverse().Order().ToList());
        Assert.True(Parse("1e20") == Amount.Power10(20));
        Assert.True(Amount.MaxValue.IsMax && !Parse("1e400").IsMax);
    }

    /// <summary>
    /// A negative or NaN factor gives zero, not an exception. A tiny factor can bring a large
    /// amount back: 1e30 times 1e-20 is 10000000000.
    /// </summary>
    [Theory]
    [InlineData("1000", 0.25, "250")]
    [InlineData("1e30", 0.5, "5e29")]
    [InlineData("1e30", 1e-20, "10000000000")] // back below 2^64
    [InlineData("7", -1.0, "0")]
    [InlineData("7", double.NaN, "0")]
    public void Real_factors_scale_and_truncate(string amount, double factor, string expected) =>
        Assert.Equal(Parse(expected), Parse(amount).Times(factor));

    /// <summary>
    /// 10 / 3 drops the remainder and gives 3, while 3e19 / 2 falls from above 2^64 to a whole
    /// number below it.
    /// </summary>
    [Theory]
    [InlineData("10", 3UL, "3")]
    [InlineData("3e30", 3UL, "1e30")]
    [InlineData("3e19", 2UL, "15000000000000000000")]
    public void Division_by_a_count_drops_the_remainder_below_2_64(string amount, ulong divisor, string expected) =>
        Assert.Equal(Parse(expected), Parse(amount) / divisor);

    /// <summary>
    /// 1e400 / 1e390 is 1e10 although neither amount fits in a double. A ratio too small for a
    /// double becomes 0, and a zero divisor gives infinity.
    /// </summary>
    [Fact]
    public void Ratios_compare_amounts_of_any_size()
    {
        Assert.Equal(0.5, Amount.Ratio(Parse("1"), Parse("2")));
        Assert.Equal(1e10, Amount.Ratio(Parse("1e400"), Parse("1e390")), 1e-3);
        Assert.Equal(0, Amount.Ratio(Parse("1"), Parse("1e400")));
        Assert.Equal(double.PositiveInfinity, Amount.Ratio(Parse("1"), Amount.Zero));
    }

    [Theory]
    [InlineData(2.9, "2")] // truncated as a cast to ulong truncates
    [InlineData(-1.0, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(1.5e25, "1.5e25")]
    public void Real_numbers_are_truncated(double value, string expected) =>
        Assert.Equal(Parse(expected), Amount.FromDouble(value));

    /// <summary>
    /// Several spellings share one written form: "2.5e3" becomes 2500 and leading zeros go. Reading
    /// the written form again must give the same value, or a save would drift each time it is
    /// stored.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("18446744073709551615", "18446744073709551615")] // today's ceiling, exact
    [InlineData("007", "7")]
    [InlineData("1.5e25", "1.5e25")]
    [InlineData("2.5e3", "2500")]
    [InlineData("12345e0", "12345")]
    [InlineData("0.5e1", "5")]
    [InlineData("7.25e1000", "7.25e1000")]
    public void Stored_texts_read_back_and_write_in_their_canonical_form(string text, string canonical)
    {
        Assert.True(Amount.TryParse(text, out var value));
        Assert.Equal(canonical, value.ToString());
        Assert.Equal(value, Parse(value.ToString()));
    }

    /// <summary>
    /// Refusal is a false result, also for null, so a damaged save does not throw. The last
    /// exponent has twenty digits and does not fit in 64 bits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("-5")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("5 ")]
    [InlineData("1,000")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e")]
    [InlineData("1e-5")]
    [InlineData(".5")]
    [InlineData("1.5")] // a fraction is only written with a power of ten
    [InlineData("5.")]
    [InlineData("0x10")]
    [InlineData("12abc")]
    [InlineData("1e99999999999999999999")]
    public void Texts_that_are_not_amounts_are_refused(string? text) => Assert.False(Amount.TryParse(text, out _));

    [Fact]
    public void The_largest_amount_writes_and_reads_back_as_itself() =>
        Assert.Equal(Amount.MaxValue, Parse(Amount.MaxValue.ToString()));

    /// <summary>
    /// The third text has fifty digits and an exponent of 250, about 9.9e299, which still fits in a
    /// double; so double.Parse can serve as the reference for all three.
    /// </summary>
    [Theory]
    [InlineData("18446744073709551616")]
    [InlineData("123456789012345678901234567890")]
    [InlineData("98765432109876543210987654321098765432109876543210e250")]
    public void Digits_past_64_bits_read_to_sixteen_significant_digits(string text)
    {
        var value = Parse(text);
        Assert.False(value.IsWhole);
        var expected = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Compares the quotient with 1, since only the relative error has meaning across such
        // different sizes.
        Assert.InRange(value.ToDouble() / expected, 1 - 1e-14, 1 + 1e-14);
        Assert.Equal(value, Parse(value.ToString()));
    }

    /// <summary>
    /// The mantissa is a double, so it is rounded to nine places before an exact comparison of the
    /// pair.
    /// </summary>
    private static (double, long) Rounded((double Mantissa, long Exponent) s) => (Math.Round(s.Mantissa, 9), s.Exponent);

    /// <summary>The digits of a decimal text such as "3e29", for the exact comparison.</summary>
    private static string BigText(string text)
    {
        // "3e29" becomes a 3 followed by 29 zeros. The part before the e must be a whole number,
        // as it is in the cases that use this.
        var e = text.IndexOf('e', StringComparison.Ordinal);
        return e < 0 ? text : text[..e] + new string('0', int.Parse(text[(e + 1)..], CultureInfo.InvariantCulture));
    }
}
