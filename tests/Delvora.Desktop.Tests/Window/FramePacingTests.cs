/*
 * Tests how often the window loop turns, which of those turns draw, and how frame times are summed
 * up. Interval gives the time between turns, Rest turns an activity into its resting form after a
 * while without input, and ShouldDraw decides for each turn between a full frame, a repeat and
 * none. The tests play the loop by adding Interval to a time of their own, so no test waits for a
 * real clock.
 */
using Delvora.Desktop.Window;
using static Delvora.Desktop.Window.FramePacer;

namespace Delvora.Desktop.Tests.Window;

public sealed class FramePacingTests
{
    /// <summary>
    /// A cap of 0 follows the monitor, and a monitor rate of 0 as well falls back to 60. Away keeps
    /// turning at the cap, since its lower rate applies to drawing and not to the loop.
    /// </summary>
    [Theory]
    [InlineData(Activity.Focused, 60, 144, 60)]
    [InlineData(Activity.Focused, 30, 144, 30)]
    [InlineData(Activity.Focused, 0, 144, 144)]
    [InlineData(Activity.Focused, 0, 0, 60)]
    [InlineData(Activity.Unfocused, 60, 144, UNFOCUSED_FPS)]
    [InlineData(Activity.Unfocused, 0, 144, UNFOCUSED_FPS)]
    [InlineData(Activity.Away, 60, 144, 60)]
    [InlineData(Activity.Resting, 60, 144, UNFOCUSED_FPS)]
    [InlineData(Activity.Hidden, 144, 144, HIDDEN_POLL_HZ)]
    [InlineData(Activity.Quiet, 60, 60, QUIET_POLL_HZ)]
    [InlineData(Activity.Minimized, 60, 60, MINIMIZED_POLL_HZ)]
    public void TheLoopTurnsAtTheCapTheUnfocusedRateOrASlowPoll(Activity activity, int cap, int monitorHz,
        int turnsPerSecond)
    {
        Assert.Equal(1.0 / turnsPerSecond, Interval(activity, cap, monitorHz), 9);
    }

    [Fact]
    public void AQuietWindowRepeatsItsPictureAFewTimesASecondAndDrawsAnewForAMomentAfterAChange()
    {
        var pacer = new FramePacer();
        // One pacer serves all the runs below and remembers earlier draws and changes, which is
        // why their start times only go up: 0, 10, 20.
        var dt = Interval(Activity.Quiet, 60, 60);
        (int Full, int Repeat) Draws(double from, double seconds, double changeAt = -1)
        {
            var (full, repeat) = (0, 0);
            // The small margin keeps rounding in the summed time from adding one turn at the end.
            for (var t = from; t < from + seconds - 1e-9; t += dt)
            {
                // The summed time may not hit changeAt exactly, so the turn within half a step of
                // it reports the change. The default of -1 means no change at all.
                var frame = pacer.ShouldDraw(Activity.Quiet, t, changeAt >= 0 && Math.Abs(t - changeAt) < dt / 2);
                full += frame == FramePacer.Frame.Full ? 1 : 0;
                repeat += frame == FramePacer.Frame.Repeat ? 1 : 0;
            }

            return (full, repeat);
        }

        var idle = Draws(0, 4);
        Assert.Equal(0, idle.Full);
        Assert.InRange(idle.Repeat, 4 * QUIET_FPS - 1, 4 * QUIET_FPS + 1);
        var turns = (int)Math.Round(LIVELY_SECONDS / dt);
        // Every turn in the lively time after the change should draw in full; one may be missing
        // through rounding at its end.
        Assert.InRange(Draws(10, LIVELY_SECONDS, changeAt: 10).Full, turns - 1, turns);
        var after = Draws(20, 2);
        Assert.Equal(0, after.Full);
        Assert.InRange(after.Repeat, 2 * QUIET_FPS - 1, 2 * QUIET_FPS + 1);
    }

    /// <summary>
    /// The limit is inclusive: 2.9 seconds leave the activity alone and 3 change it. Only Focused
    /// and Unfocused have a resting form here; the others stay as they are even after 600 seconds.
    /// </summary>
    [Theory]
    [InlineData(Activity.Focused, 0, Activity.Focused)]
    [InlineData(Activity.Focused, 2.9, Activity.Focused)]
    [InlineData(Activity.Focused, 3, Activity.Away)]
    [InlineData(Activity.Unfocused, 2.9, Activity.Unfocused)]
    [InlineData(Activity.Unfocused, 600, Activity.Resting)]
    [InlineData(Activity.Quiet, 600, Activity.Quiet)]
    [InlineData(Activity.Minimized, 600, Activity.Minimized)]
    [InlineData(Activity.Hidden, 600, Activity.Hidden)]
    public void AWindowLeftAFewSecondsWithoutInputRests(Activity activity, double secondsWithoutInput, Activity expected) =>
        Assert.Equal(expected, Rest(activity, secondsWithoutInput));

    [Theory]
    [InlineData(Activity.Away, 60, AWAY_FPS)]
    [InlineData(Activity.Away, 144, AWAY_FPS)]
    [InlineData(Activity.Resting, 0, RESTING_FPS)]
    [InlineData(Activity.Hidden, 60, HIDDEN_FPS)]
    public void ARestingWindowDrawsAtItsOwnRateWhileTheLoopKeepsTurning(Activity activity, int cap, int fps)
    {
        var pacer = new FramePacer();
        var dt = Interval(activity, cap, 60);
        var (full, turns) = (0, 0);
        for (var t = 0.0; t < 4.0 - 1e-9; t += dt, turns++)
        {
            full += pacer.ShouldDraw(activity, t, changed: false) == FramePacer.Frame.Full ? 1 : 0;
        }

        // Four seconds should give about 4 * fps full frames; the range allows for where the first
        // and last draw fall.
        Assert.InRange(full, 4 * fps - 2, 4 * fps + 1);
        // The smaller of the two rates serves as a lower bound for all the cases, and more turns
        // than full frames shows that some turns passed without a full draw.
        Assert.True(turns >= 4 * Math.Min(UNFOCUSED_FPS, HIDDEN_POLL_HZ) - 1 && turns > full, $"the loop turned {turns} times");
        // The first input wakes it: the very next turn draws in full.
        Assert.Equal(FramePacer.Frame.Full, pacer.ShouldDraw(Rest(Activity.Focused, 0), 4.0, changed: true));
    }

    [Fact]
    public void AMinimisedWindowDrawsNothingEvenWhenSomethingChanges()
    {
        var pacer = new FramePacer();

        Assert.Equal(FramePacer.Frame.None, pacer.ShouldDraw(Activity.Minimized, 0, changed: true));
        Assert.Equal(FramePacer.Frame.None, pacer.ShouldDraw(Activity.Minimized, 5, changed: false));
        // Nothing changed here, yet leaving the minimized state must still draw in full.
        Assert.Equal(FramePacer.Frame.Full, pacer.ShouldDraw(Activity.Unfocused, 5.1, changed: false));
    }

    [Fact]
    public void TheFrameSummaryLeavesOutTheFirstSecondAndMeasuresCpuOverWallTime()
    {
        var stats = new FrameStats(100.0, TimeSpan.FromSeconds(50));
        var t = 100.0;
        // Slow start-up frames in the first second, then 20 frames of 10 ms and one of 40 ms.
        foreach (var ms in new[] { 400.0, 300.0 })
        {
            t += ms / 1000.0;
            stats.Frame(t);
        }

        // This frame only starts the measuring: its gap from 100.7 is left out, so 20 gaps of 10
        // ms and one of 40 ms make 21 frames.
        t = 101.0;
        stats.Frame(t);
        for (var i = 0; i < 20; i++)
        {
            t += 0.010;
            stats.Frame(t);
        }

        t += 0.040;
        stats.Frame(t);

        var summary = stats.Summarise(102.0, TimeSpan.FromSeconds(50.5));

        Assert.Equal(21, summary.Frames);
        Assert.Equal(new FrameMs(10, 10, 40), summary.FrameMs);
        // CPU time is taken over the whole run, first second included: 0.5 s used between 100 and
        // 102 is 25 percent.
        Assert.Equal(25.0, summary.CpuPercent);
        Assert.Contains("\"frameMs\"", summary.ToJson(), StringComparison.Ordinal);
        Assert.Contains("\"cpuPercent\": 25", summary.ToJson(), StringComparison.Ordinal);
    }
}
