using System.Globalization;
using System.Numerics;
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class NumberDisplayTests
{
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

    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(999UL, "999")]
    [InlineData(1000UL, "1.0K")]
    [InlineData(1250UL, "1.3K")] // halves away from zero
    [InlineData(1050UL, "1.1K")] // 1.05 has no exact binary form: still a half
    [InlineData(1150UL, "1.2K")]
    [InlineData(2_050_000UL, "2.1M")]
    [InlineData(1500UL, "1.5K")]
    [InlineData(999_999UL, "1,000.0K")]
    [InlineData(1_000_000UL, "1.0M")]
    [InlineData(1_234_567UL, "1.2M")]
    [InlineData(999_999_999UL, "1,000.0M")]
    [InlineData(5_000_000_000UL, "5.0B")]
    [InlineData(1_000_000_000_000UL, "1.0T")]
    [InlineData(999_999_999_999_999UL, "1,000.0T")]
    [InlineData(1_000_000_000_000_000UL, "1.0Qa")]
    [InlineData(25_600_000_000_000_000UL, "25.6Qa")]
    [InlineData(ulong.MaxValue, "18.4Qi")]
    public void DisplayNumber_of_a_coin_amount_picks_the_step_before_rounding(ulong number, string expected) =>
        Assert.Equal(expected, InCulture("en-US", () => Utils.DisplayNumber(number, "N")));

    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(2.5, "3")]
    [InlineData(999.4, "999")]
    [InlineData(999.6, "1,000")]
    [InlineData(1250.0, "1.3K")] // halves away from zero
    [InlineData(1050.0, "1.1K")]
    [InlineData(1500.0, "1.5K")]
    [InlineData(999_999.0, "1,000.0K")]
    [InlineData(2.5e12, "2.5T")]
    [InlineData(3.0e15, "3.0Qa")]
    [InlineData(4.56e20, "456.0Qi")]
    [InlineData(7.0e24, "7.0Sp")]
    public void DisplayNumber_of_a_real_number_rounds_to_its_digit_count(double number, string expected) =>
        Assert.Equal(expected, InCulture("en-US", () => Utils.DisplayNumber(number, "N")));

    [Fact]
    public void DisplayNumber_follows_the_device_culture_for_number_and_currency_styles()
    {
        Assert.Equal("1,5K", InCulture("de-DE", () => Utils.DisplayNumber(1500UL, "N")));
        Assert.Equal("1.000,0K", InCulture("de-DE", () => Utils.DisplayNumber(999_999.0, "N")));
        Assert.Equal("$1.5K", InCulture("en-US", () => Utils.DisplayNumber(1500.0, "C")));
        Assert.Equal("$999", InCulture("en-US", () => Utils.DisplayNumber(999.0, "C")));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("hi-IN")]
    public void ToDisplay_groups_digits_the_en_us_way_whatever_the_device_culture(string culture)
    {
        var texts = InCulture(culture, () => new[]
        {
            0.ToDisplay(), 1_000_000.ToDisplay(), (-1234).ToDisplay(), 1_234_567UL.ToDisplay(), ulong.MaxValue.ToDisplay(),
        });

        Assert.Equal(["0", "1,000,000", "-1,234", "1,234,567", "18,446,744,073,709,551,615"], texts);
    }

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
        var random = new Engine.Time.GameRandom(11);
        string Digits(int length)
        {
            var chars = new char[length];
            for (var i = 0; i < length; i++)
            {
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
            Assert.Equal(BigInteger.Abs(x - y), BigInteger.Parse(Bistromatic.SubInf(a, b), CultureInfo.InvariantCulture));
        }
    }
}
