/*
 * Checks how NumberFormat writes amounts as letters, in scientific and in engineering notation.
 * Short, Whole and Real take the notation and culture as arguments, so their tests set up no run.
 * Current and Cycle instead use the player's choice in the store of the entered RunContext.
 * Cultures change the decimal and group separators, while the letters and the exponent mark stay
 * the same.
 */
using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class NumberFormatTests
{
    /// <summary>
    /// Takes the amount as text so that rows can exceed ulong. A row that does not parse throws
    /// with its text, so a typing slip cannot pass as a default amount.
    /// </summary>
    private static string Short(string amount, NumberFormat.Notation notation, string culture) =>
        NumberFormat.Short(Amount.TryParse(amount, out var value) ? value : throw new FormatException(amount), notation,
            CultureInfo.GetCultureInfo(culture));

    /// <summary>
    /// Amounts under 1000 print whole; above that each letter spans three powers of ten with one
    /// decimal, so 4.56e20 is 456.0 times 10^18. Dc stands for 10^33 and still covers 1.5e35 as
    /// 150.0, but 1.5e36 would need 1500 and changes to an exponent.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "0", "0")]
    [InlineData("999", "999", "999", "999")]
    [InlineData("1000", "1.0K", "1,0K", "1,0K")]
    [InlineData("1250", "1.3K", "1,3K", "1,3K")] // halves away from zero
    [InlineData("1050", "1.1K", "1,1K", "1,1K")]
    [InlineData("1150", "1.2K", "1,2K", "1,2K")] // 1.15 has no exact binary form: still a half
    [InlineData("2050000", "2.1M", "2,1M", "2,1M")]
    [InlineData("999949", "999.9K", "999,9K", "999,9K")]
    [InlineData("999999", "1.0M", "1,0M", "1,0M")] // the letter is chosen after rounding
    [InlineData("1234567", "1.2M", "1,2M", "1,2M")]
    [InlineData("5000000000", "5.0B", "5,0B", "5,0B")]
    [InlineData("25600000000000000", "25.6Qa", "25,6Qa", "25,6Qa")]
    [InlineData("18446744073709551615", "18.4Qi", "18,4Qi", "18,4Qi")] // the old ceiling
    [InlineData("4.56e20", "456.0Qi", "456,0Qi", "456,0Qi")]
    [InlineData("7e24", "7.0Sp", "7,0Sp", "7,0Sp")]
    [InlineData("1.5e35", "150.0Dc", "150,0Dc", "150,0Dc")]
    [InlineData("1.5e36", "1.50e36", "1,50e36", "1,50e36")] // past the last letter
    public void Letters_in_each_culture(string amount, string en, string de, string fr)
    {
        Assert.Equal(en, Short(amount, NumberFormat.Notation.Letters, "en-US"));
        Assert.Equal(de, Short(amount, NumberFormat.Notation.Letters, "de-DE"));
        Assert.Equal(fr, Short(amount, NumberFormat.Notation.Letters, "fr-FR"));
    }

    /// <summary>
    /// Scientific keeps two decimals; engineering keeps three digits and an exponent divisible by
    /// 3, so 1.2e100 becomes 12.0e99. Rounding may raise the exponent: 9996000 is 9.996e6, rounds
    /// to 10.00e6 and is written 1.00e7.
    /// </summary>
    [Theory]
    [InlineData(NumberFormat.Notation.Scientific, "999", "999", "999")]
    [InlineData(NumberFormat.Notation.Scientific, "1000", "1.00e3", "1,00e3")]
    [InlineData(NumberFormat.Notation.Scientific, "1234000000000000000", "1.23e18", "1,23e18")]
    [InlineData(NumberFormat.Notation.Scientific, "9996000", "1.00e7", "1,00e7")]
    [InlineData(NumberFormat.Notation.Scientific, "4.44e1234", "4.44e1234", "4,44e1234")]
    [InlineData(NumberFormat.Notation.Engineering, "1000", "1.00e3", "1,00e3")]
    [InlineData(NumberFormat.Notation.Engineering, "45600", "45.6e3", "45,6e3")]
    [InlineData(NumberFormat.Notation.Engineering, "18446744073709551615", "18.4e18", "18,4e18")]
    [InlineData(NumberFormat.Notation.Engineering, "999600", "1.00e6", "1,00e6")]
    [InlineData(NumberFormat.Notation.Engineering, "1.2e100", "12.0e99", "12,0e99")]
    public void Powers_of_ten_in_each_culture(NumberFormat.Notation notation, string amount, string en, string de)
    {
        Assert.Equal(en, Short(amount, notation, "en-US"));
        Assert.Equal(de, Short(amount, notation, "de-DE"));
        // French shares the German expectation because both use a decimal comma and no grouping
        // appears here.
        Assert.Equal(de, Short(amount, notation, "fr-FR"));
    }

    [Theory]
    [InlineData("en-US", "18,446,744,073,709,551,615", "12.3Sp")]
    [InlineData("de-DE", "18.446.744.073.709.551.615", "12,3Sp")]
    [InlineData("fr-FR", "18 446 744 073 709 551 615", "12,3Sp")] // plain spaces: the HUD's text draws no others
    public void Whole_amounts_group_every_digit_as_the_culture_does_then_turn_short(string culture, string ceiling,
        string large)
    {
        var info = CultureInfo.GetCultureInfo(culture);
        // The ulong maximum is still written in full, while 1.234e25 below is already shortened;
        // the switch lies between the two.
        Assert.Equal(ceiling, NumberFormat.Whole(ulong.MaxValue, NumberFormat.Notation.Letters, info));
        Assert.Equal(large, NumberFormat.Whole(Amount.FromDouble(1.234e25), NumberFormat.Notation.Letters, info));
    }

    /// <summary>
    /// Rounding to a whole number comes before the letter is chosen: 999.6 becomes 1000 and reads
    /// 1.0K, while 999.4 stays 999. NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(2.5, "3")]
    [InlineData(999.4, "999")]
    [InlineData(999.6, "1.0K")]
    [InlineData(1500.0, "1.5K")]
    [InlineData(3.0e15, "3.0Qa")]
    [InlineData(double.NaN, "0")]
    public void Real_values_round_to_whole_numbers_then_read_as_amounts(double value, string expected) =>
        Assert.Equal(expected, NumberFormat.Real(value, NumberFormat.Notation.Letters, CultureInfo.GetCultureInfo("en-US")));

    [Fact]
    public void The_notation_is_stored_cycles_through_the_three_and_reads_letters_when_unknown()
    {
        var store = new MemoryKeyValueStore();
        // Entering a run with a store of its own must come first, since Current and Cycle take no
        // store argument.
        new RunContext(nameof(NumberFormatTests), store, null, null, new MemoryLog(), new GameRandom(1)).Enter();
        Assert.Equal(NumberFormat.Notation.Letters, NumberFormat.Current);
        Assert.Equal(NumberFormat.Notation.Scientific, NumberFormat.Cycle());
        Assert.Equal(1, store.GetInt("NOTATION1"));
        Assert.Equal("1.23e18", NumberFormat.Short(Amount.FromULong(1_234_000_000_000_000_000UL), NumberFormat.Current,
            CultureInfo.GetCultureInfo("en-US")));
        Assert.Equal(NumberFormat.Notation.Engineering, NumberFormat.Cycle());
        // The third step wraps from Engineering back to Letters.
        Assert.Equal(NumberFormat.Notation.Letters, NumberFormat.Cycle());
        // 7 matches none of the three notations, so Current falls back to Letters and does not
        // return an undefined enum value.
        store.SetInt("NOTATION1", 7);
        Assert.Equal(NumberFormat.Notation.Letters, NumberFormat.Current);
    }
}
