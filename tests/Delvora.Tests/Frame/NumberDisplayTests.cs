/*
 * Checks the minutes-and-seconds text of a time, and the Bistromatic routines that add and
 * subtract decimal strings too long for built-in integers. Fixed rows pin down the edge cases, and
 * a seeded run then compares both routines with BigInteger.
 */
using System.Globalization;
using System.Numerics;
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class NumberDisplayTests
{
    /// <summary>
    /// Restores the previous culture in a finally block, so a body that throws does not leave its
    /// culture set for whatever runs next.
    /// </summary>
    private static T InCulture<T>(string name, Func<T> body)
    {
        // The notation the player chose lives in the run's store: a detached run reads the default letters.
        RunContext.EnterDetached(nameof(NumberDisplayTests));
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            return body();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Fractions are cut, not rounded, and minutes do not roll over into hours: 6000 seconds read
    /// 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(75.9f, "01:15")]
    [InlineData(300f, "05:00")]
    [InlineData(6000f, "100:00")]
    public void ToStringTime_shows_truncated_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, InCulture("ar-SA", () => seconds.ToStringTime()));

    [Theory]
    [InlineData("999", "1", "1000")]
    [InlineData("1", "999", "1000")]
    [InlineData("5", "7", "12")]
    [InlineData("0", "0", "0")]
    [InlineData("18446744073709551615", "1", "18446744073709551616")]
    public void AddInf_adds_decimal_strings(string a, string b, string sum) => Assert.Equal(sum, Bistromatic.AddInf(a, b));

    /// <summary>
    /// With operands of unequal length a zero on top is dropped: 100 and 1 give 099, then 99. With
    /// equal lengths it stays, so 55 and 50 give 05, but equal numbers give a single 0.
    /// </summary>
    [Theory]
    [InlineData("7", "10", "3")]
    [InlineData("10", "7", "3")]
    [InlineData("12", "12", "0")]
    [InlineData("1000", "999", "001")] // only the dropped top digit of the longer operand loses its zero
    [InlineData("55", "50", "05")]
    [InlineData("100", "1", "99")]
    [InlineData("20", "21", "01")]
    public void SubInf_gives_the_unsigned_difference_keeping_inner_leading_zeros(string a, string b, string difference) =>
        Assert.Equal(difference, Bistromatic.SubInf(a, b));

    [Fact]
    public void AddInf_and_SubInf_agree_with_big_integer_arithmetic_on_long_numbers()
    {
        // The fixed seed repeats the same 200 pairs on each run, so a failure can be reproduced.
        var random = new Engine.Time.GameRandom(11);
        string Digits(int length)
        {
            var chars = new char[length];
            for (var i = 0; i < length; i++)
            {
                // The first digit is never 0, because the sum is compared as text and BigInteger
                // prints no leading zeros.
                chars[i] = (char)('0' + (i == 0 ? 1 + random.Next(9) : random.Next(10)));
            }

            return new string(chars);
        }

        for (var i = 0; i < 200; i++)
        {
            var a = Digits(1 + random.Next(40));
            var b = Digits(1 + random.Next(40));
            var x = BigInteger.Parse(a, CultureInfo.InvariantCulture);
            var y = BigInteger.Parse(b, CultureInfo.InvariantCulture);

            Assert.Equal((x + y).ToString(CultureInfo.InvariantCulture), Bistromatic.AddInf(a, b));
            // Compared as numbers, since SubInf may keep leading zeros that parsing ignores.
            Assert.Equal(BigInteger.Abs(x - y), BigInteger.Parse(Bistromatic.SubInf(a, b), CultureInfo.InvariantCulture));
        }
    }
}
