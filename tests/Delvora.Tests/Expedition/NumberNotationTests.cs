/*
 * Checks how large numbers are written in each notation and how the chosen notation is stored.
 * NumberNotation.Current reads and writes the store of the entered RunContext, so each test enters
 * a context before it touches the setting.
 */
using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Expedition;
using Delvora.Frame;

namespace Delvora.Tests.Expedition;

public sealed class NumberNotationTests
{
    /// <summary>
    /// Rounding can add a digit and must then move the exponent: 9,996,000 is 9.996e6, which rounds
    /// to 10.00e6 and is shown as 1.00e7. In the same way 999.6e3 becomes 1.00e6 in engineering
    /// style, whose exponents are multiples of three.
    /// </summary>
    [Theory]
    [InlineData(NumberNotation.Style.Scientific, 999UL, "999")]
    [InlineData(NumberNotation.Style.Scientific, 1000UL, "1.00e3")]
    [InlineData(NumberNotation.Style.Scientific, 1_234_000_000_000_000_000UL, "1.23e18")]
    [InlineData(NumberNotation.Style.Scientific, 9_996_000UL, "1.00e7")]
    [InlineData(NumberNotation.Style.Engineering, 1000UL, "1.00e3")]
    [InlineData(NumberNotation.Style.Engineering, 45_600UL, "45.6e3")]
    [InlineData(NumberNotation.Style.Engineering, 18_446_744_073_709_551_615UL, "18.4e18")]
    [InlineData(NumberNotation.Style.Engineering, 999_600UL, "1.00e6")]
    [InlineData(NumberNotation.Style.Letters, 1_234_000_000_000_000_000UL, "1.2Qi")]
    public void The_chosen_notation_shows_amounts_from_a_thousand_on(NumberNotation.Style style, ulong number, string expected)
    {
        RunContext.EnterDetached(nameof(The_chosen_notation_shows_amounts_from_a_thousand_on));
        NumberNotation.Current = style;
        var saved = CultureInfo.CurrentCulture;
        // The expected texts have a decimal point, so the culture is fixed and then restored for
        // whatever runs next on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(expected, Utils.DisplayNumber(number, "N"));
            // The double overload must give the same text, even for 2^64 - 1, which a double
            // rounds up to 2^64.
            Assert.Equal(expected, Utils.DisplayNumber((double)number, "N"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_notation_is_stored_cycles_through_the_three_and_reads_letters_when_unknown()
    {
        var store = new MemoryKeyValueStore();
        new RunContext(nameof(NumberNotationTests), store, null, null, new MemoryLog(), new GameRandom(1)).Enter();
        Assert.Equal(NumberNotation.Style.Letters, NumberNotation.Current);
        Assert.Equal(NumberNotation.Style.Scientific, NumberNotation.Cycle());
        Assert.Equal(1, store.GetInt("NOTATION1"));
        Assert.Equal(NumberNotation.Style.Engineering, NumberNotation.Cycle());
        Assert.Equal(NumberNotation.Style.Letters, NumberNotation.Cycle());
        // 7 matches no style; reading it must fall back to Letters and not fail.
        store.SetInt("NOTATION1", 7);
        Assert.Equal(NumberNotation.Style.Letters, NumberNotation.Current);
    }
}
