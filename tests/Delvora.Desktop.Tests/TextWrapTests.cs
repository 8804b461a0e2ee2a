/*
 * Checks TextWrap.Lines with a stand-alone measure of ten units per character, so a width of 100
 * holds exactly ten characters and the expected lines can be counted by hand. One theory pins the
 * exact lines; the other checks longer notices by their properties alone.
 */
using Delvora.Desktop.UI;

namespace Delvora.Desktop.Tests;

public class TextWrapTests
{
    // Ten units per character.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At width 100 the 33-character word after "loaded:" starts on its own line and is cut into
    /// 10, 10, 10 and 3 characters. A run of spaces shrinks to one, so "a b" measures exactly 30
    /// and still fits.
    /// </summary>
    [Theory]
    [InlineData("fill rate: 1.00 latency: 1.5 s", 200f, new[] { "fill rate: 1.00", "latency: 1.5 s" })]
    [InlineData("short", 200f, new[] { "short" })]
    [InlineData("", 200f, new string[0])]
    [InlineData("loaded: local-interstitial,local-rewarded", 100f, new[] { "loaded:", "local-inte", "rstitial,l", "ocal-rewar", "ded" })]
    [InlineData("a  b   c", 30f, new[] { "a b", "c" })]
    public void LinesBreakAtSpacesAndInsideAWordOnlyWhenItAloneIsTooWide(string text, float width, string[] expected)
    {
        var lines = TextWrap.Lines(text, width, Measure);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= width, $"\"{l}\" is wider than {width}"));
    }

    [Theory]
    [InlineData("Your saved progress was damaged (it is corrupt). The damaged file was kept as " +
        "/home/player/.local/share/delvora/save.damaged-20260314-150926.db.", 300f)]
    [InlineData("averyveryverylongwordwithoutanyspaceatall", 100f)]
    public void A_notice_is_wrapped_into_lines_that_fit_with_nothing_dropped(string text, float width)
    {
        var lines = TextWrap.Lines(text, width, Measure);

        Assert.All(lines, l => Assert.True(Measure(l) <= width, $"'{l}' is wider than {width}"));
        // A break swallows its space, so only the other characters can be compared.
        Assert.Equal(text.Replace(" ", string.Empty, StringComparison.Ordinal),
            string.Concat(lines).Replace(" ", string.Empty, StringComparison.Ordinal));
        // The long word has 41 characters, measures 410 and so needs at least 5 lines of 100.
        Assert.True(lines.Count >= (int)Math.Ceiling(Measure(text) / width));
    }
}
