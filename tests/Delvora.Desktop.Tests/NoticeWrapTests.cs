/*
 * Checks the wrapping of notices with a made-up font of fixed width, so the expected line counts
 * follow from text length alone. The cases cover a long message, a text that already fits and a
 * single word wider than the line.
 */
using Delvora.Desktop.Ui;

namespace Delvora.Desktop.Tests;

public class NoticeWrapTests
{
    // Every character 10 px wide.
    private static float Measure(string s) => s.Length * 10f;

    [Theory]
    [InlineData("Your saved progress was damaged (it is corrupt). The damaged file was kept as " +
        "/home/player/.local/share/delvora/save.damaged-20260314-150926.db.", 300f)]
    [InlineData("short", 300f)]
    [InlineData("averyveryverylongwordwithoutanyspaceatall", 100f)]
    public void ANoticeIsWrappedIntoLinesThatFitWithNothingDropped(string text, float width)
    {
        var lines = TextWrap.Lines(text, width, Measure);

        Assert.All(lines, l => Assert.True(Measure(l) <= width, $"'{l}' is wider than {width}"));
        // Spaces are ignored on both sides because a line break may replace one.
        Assert.Equal(text.Replace(" ", string.Empty, StringComparison.Ordinal), string.Concat(lines).Replace(" ", string.Empty, StringComparison.Ordinal));
        if (Measure(text) <= width)
        {
            Assert.Equal([text], lines);
        }
        else
        {
            // This is the fewest lines that could hold the text: the 41-letter word measures 410
            // px, so at width 100 it needs at least 5.
            Assert.True(lines.Count >= (int)Math.Ceiling(Measure(text) / width));
        }
    }
}
