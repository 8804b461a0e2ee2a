using Delvora.Desktop.Services;

namespace Delvora.Desktop.Tests;

public class TextWrapTests
{
    // Ten units per character.
    private static float Measure(string s) => s.Length * 10f;

    [Theory]
    [InlineData("fill rate: 1.00 latency: 1.5 s", 200f, new[] { "fill rate: 1.00", "latency: 1.5 s" })]
    [InlineData("short", 200f, new[] { "short" })]
    [InlineData("", 200f, new[] { "" })]
    [InlineData("loaded: local-interstitial,local-rewarded", 100f, new[] { "loaded:", "local-inte", "rstitial,l", "ocal-rewar", "ded" })]
    [InlineData("a  b   c", 30f, new[] { "a b", "c" })]
    public void Lines_break_at_spaces_and_inside_a_word_only_when_it_alone_is_too_wide(string text, float width, string[] expected)
    {
        var lines = TextWrap.Wrap(text, width, Measure);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= width, $"\"{l}\" is wider than {width}"));
    }
}
