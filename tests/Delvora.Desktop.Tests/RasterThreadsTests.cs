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
