using Delvora.Desktop.Rendering;

namespace Delvora.Desktop.Tests;

public class RasterThreadsTests
{
    [Theory]
    [InlineData(624, 1344, 60, 15, 4)]
    [InlineData(624, 1344, 30, 15, 2)]
    [InlineData(1920, 1600, 60, 15, 12)]
    [InlineData(1920, 1600, 60, 8, 8)]
    [InlineData(3840, 2160, 60, 15, 15)]
    [InlineData(200, 150, 30, 15, 0)]
    public void TheFewestThreadsThatHoldTheFrameRateForTheWindowsPixels(int width, int height, int fps, int cores, int threads) =>
        Assert.Equal(threads, RasterThreads.For(width, height, fps, cores));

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
        var state = storedW > 0 || maximised ? new Delvora.Desktop.Window.WindowState { Width = storedW, Height = storedH, Maximized = maximised } : null;

        Assert.Equal((width, height), RasterThreads.OpeningSize(state, (displayW, displayH), scale));
    }

    [Fact]
    public void OneThreadIsNeverChosenAndMorePixelsNeverTakeFewer()
    {
        var last = 0;
        for (var side = 100; side <= 4000; side += 50)
        {
            var n = RasterThreads.For(side, side, 60, 15);
            Assert.NotEqual(1, n);
            Assert.True(n >= last, $"{side} x {side}: {n} threads after {last}");
            last = n;
        }
    }
}
