/*
 * Drives StartSteps with a clock kept in a local variable: the lambda reads it anew at each call,
 * so moving it between Done calls sets each step's length exactly.
 */
using Delvora.Desktop.Hosting;

namespace Delvora.Desktop.Tests;

public sealed class StartStepsTests
{
    [Fact]
    public void EachStepShowsTheMillisecondsSinceTheOneBeforeTheFirstSinceTheProcessBegan()
    {
        var start = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
        var clock = start;
        var steps = new StartSteps(start, () => clock);

        clock += TimeSpan.FromMilliseconds(180.4);
        steps.Done("runtime");
        // 95.6 shows as 96 while 180.4 shows as 180, so the figures are rounded, not cut off.
        clock += TimeSpan.FromMilliseconds(95.6);
        steps.Done("window");
        steps.Done("renderers");
        clock += TimeSpan.FromMilliseconds(1234);
        steps.Done("game");

        Assert.Equal("runtime 180 ms, window 96 ms, renderers 0 ms, game 1234 ms", steps.ToString());
    }

    [Fact]
    public void AClockThatStepsBackShowsNoTimeRatherThanLessThanNone()
    {
        var start = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
        // The clock reads two seconds before the start, a raw difference of -2000 ms that must
        // show as 0.
        var clock = start - TimeSpan.FromSeconds(2);
        var steps = new StartSteps(start, () => clock);

        steps.Done("runtime");

        Assert.Equal("runtime 0 ms", steps.ToString());
    }
}
