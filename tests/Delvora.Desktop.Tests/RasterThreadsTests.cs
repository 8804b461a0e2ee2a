/*
 * Checks how many raster threads are picked for a window, where 0 means that one thread does the
 * drawing. RasterThreads.For works from pixels, frame rate and cores, with OpeningSize giving the
 * size a window will open at; ForCost works from a measured frame cost instead. FrameCostMeter
 * gathers that cost, and FrameCost keeps it in a file and tells which window sizes it still suits.
 */
using Delvora.Desktop.Rendering;

namespace Delvora.Desktop.Tests;

public class RasterThreadsTests
{
    /// <summary>
    /// The cores cap the answer: 1920 x 1600 at 60 frames takes 4 threads out of 15 cores, but 3
    /// when there are only 3. Halving the frame rate brings the first window from 2 to 0.
    /// </summary>
    [Theory]
    [InlineData(624, 1344, 60, 15, 2)]
    [InlineData(624, 1344, 30, 15, 0)]
    [InlineData(1920, 1600, 60, 15, 4)]
    [InlineData(1920, 1600, 60, 3, 3)]
    [InlineData(3840, 2160, 60, 15, 10)]
    [InlineData(3840, 2160, 60, 8, 8)]
    [InlineData(200, 150, 30, 15, 0)]
    public void TheFewestThreadsThatHoldTheFrameRateForTheWindowsPixels(int width, int height, int fps, int cores, int threads) =>
        Assert.Equal(threads, RasterThreads.For(width, height, fps, cores));

    /// <summary>
    /// With nothing stored, a 1440-high display gives 90% of its height, 1296, and the width
    /// follows at 624:1344, 601.7 cut to 601. The size stops at 624 x 1344 times the scale. A
    /// stored height is cut to the display's, and a maximised window takes all of it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 1280, 1440, 1f, 601, 1296)]
    [InlineData(0, 0, false, 2560, 1600, 1f, 624, 1344)]
    [InlineData(0, 0, false, 3840, 4000, 2f, 1248, 2688)]
    [InlineData(500, 900, false, 1280, 1440, 1f, 500, 900)]
    [InlineData(800, 1600, false, 1280, 1440, 1f, 800, 1440)]
    [InlineData(500, 900, true, 1920, 1080, 1f, 1920, 1080)]
    public void The_threads_are_chosen_for_the_size_the_window_really_opens_at(int storedW, int storedH, bool maximised,
        int displayW, int displayH, float scale, int width, int height)
    {
        // A row with no stored width and no maximised flag means no saved state, passed as null.
        var state = storedW > 0 || maximised ? new Delvora.Desktop.Window.WindowState { Width = storedW, Height = storedH, Maximized = maximised } : null;

        Assert.Equal((width, height), RasterThreads.OpeningSize(state, (displayW, displayH), scale));
    }

    [Fact]
    public void OneThreadIsNeverChosenAndMorePixelsNeverTakeFewer()
    {
        var last = 0;
        // Frame rate and cores stay fixed, so only the pixel count can move the answer.
        for (var side = 100; side <= 4000; side += 50)
        {
            var n = RasterThreads.For(side, side, 60, 15);
            Assert.NotEqual(1, n);
            Assert.True(n >= last, $"{side} x {side}: {n} threads after {last}");
            last = n;
        }
    }

    /// <summary>
    /// At 60 frames a second the period is 16.67 ms and 80% of it 13.33, so 13.3 fits and 13.4 does
    /// not. The last row would need more threads than its 6 cores allow.
    /// </summary>
    [Theory]
    // One thread where the slow frames fit 80% of the period, else the fewest that share out all but the serial part.
    [InlineData(13.3, 60, 15, 0)]
    [InlineData(13.4, 60, 15, 2)]
    [InlineData(24.0, 60, 15, 2)]
    [InlineData(24.7, 60, 15, 3)]
    [InlineData(58.0, 60, 15, 5)]
    [InlineData(58.0, 30, 15, 3)]
    [InlineData(400.0, 60, 6, 6)]
    public void ThreadsFollowTheFramesMeasuredCost(double p95Ms, int fps, int cores, int threads) =>
        Assert.Equal(threads, RasterThreads.ForCost(p95Ms, fps, cores));

    /// <summary>
    /// 650 is about 4% wider than the measured 624 and still fits; 700 is about 12% wider and does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(624, 1344, true)]
    [InlineData(650, 1344, true)]
    [InlineData(700, 1344, false)]
    [InlineData(1920, 1600, false)]
    public void AMeasuredCostCountsOnlyForAWindowOfAboutItsSize(int width, int height, bool fits) =>
        Assert.Equal(fits, new FrameCost(624, 1344, 12.0).Fits(width, height));

    [Fact]
    public void TheCostIsKeptAndAMissingOrDamagedFileGivesNone()
    {
        var dir = Directory.CreateTempSubdirectory("delvora-cost-");
        try
        {
            var path = Path.Combine(dir.FullName, FrameCost.FILE_NAME);
            Assert.Null(FrameCost.Load(path));
            Assert.True(new FrameCost(624, 1344, 12.5).Save(path));
            Assert.Equal(new FrameCost(624, 1344, 12.5), FrameCost.Load(path));
            File.WriteAllText(path, "{ not json");
            Assert.Null(FrameCost.Load(path));
            // Well-formed JSON, but a cost of 0 ms counts as damaged too.
            File.WriteAllText(path, "{\"Width\": 624, \"Height\": 1344, \"P95Ms\": 0}");
            Assert.Null(FrameCost.Load(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheMeterCountsFramesAtTheFullRateAndNotTheGapsBetweenStretches()
    {
        var meter = new FrameCostMeter();
        var cpu = TimeSpan.Zero;
        // The first call only sets the starting point, so the loop's MIN_FRAMES - 1 calls leave
        // the meter one frame short and P95 null.
        meter.Frame(cpu);
        for (var i = 0; i < FrameCostMeter.MIN_FRAMES - 1; i++)
        {
            // One frame in 19 is slow, a little over 5%, which puts the 95th percentile on the 30
            // ms frames.
            cpu += TimeSpan.FromMilliseconds(i % 19 == 0 ? 30 : 10);
            meter.Frame(cpu);
        }

        Assert.Null(meter.P95());
        // A rest: a long gap of CPU time that no full-rate frame accounts for.
        meter.Break();
        cpu += TimeSpan.FromSeconds(5);
        // After a break this call is a new starting point, so the 5 seconds are not a frame; if
        // they were, Count would be one higher.
        meter.Frame(cpu);
        cpu += TimeSpan.FromMilliseconds(10);
        meter.Frame(cpu);

        Assert.Equal(FrameCostMeter.MIN_FRAMES, meter.Count);
        Assert.Equal(30, meter.P95()!.Value, 6);
    }
}
