/*
 * Checks where a stored window opens on the monitors present, as tables of cases passed to
 * WindowPlacement.Fit. The first table varies the stored rectangle and the monitors; the second
 * keeps one large monitor and varies the display scale. Rectangles read x, y, width, height, and
 * centring drops the half pixel.
 */
using Delvora.Desktop.Window;

namespace Delvora.Desktop.Tests.Window;

public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Tall = new(0, 0, 1280, 1440);
    private static readonly ScreenRect Wide = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 1280, 1440);

    public static TheoryData<string, ScreenRect[], WindowState?, ScreenRect> Cases => new()
    {
        { "nothing stored: the portrait default fitted to 90% of the height, centred", [Tall], null, new(339, 72, 601, 1296) },
        { "a stored window that fits opens as it was", [Tall], Stored(500, 900, 100, 60), new(100, 60, 500, 900) },
        { "larger than the monitor: cut to it", [Tall], Stored(2000, 3000, 0, 0), new(0, 0, 1280, 1440) },
        { "partly off the right edge: pulled back in", [Tall], Stored(600, 900, 1000, 100), new(680, 100, 600, 900) },
        { "above the top edge: pulled down", [Tall], Stored(600, 900, 50, -400), new(50, 0, 600, 900) },
        { "wholly off every monitor: centred on the first", [Tall], Stored(600, 900, 5000, 5000), new(340, 270, 600, 900) },
        { "on the second monitor: stays there", [Wide, Right], Stored(600, 1200, 2000, 50), new(2000, 50, 600, 1200) },
        { "its monitor unplugged: centred on the first, cut to its height", [Wide], Stored(600, 1200, 2000, 50), new(660, 0, 600, 1080) },
        { "smaller than the HUD can read: raised to the minimum", [Tall], Stored(100, 100, 10, 10), new(10, 10, 300, 640) },
        { "no position stored: centred", [Tall], new WindowState { Width = 600, Height = 900 }, new(340, 270, 600, 900) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowOpensOnAMonitorPresentNowAndNeverLargerThanIt(string why, ScreenRect[] monitors,
        WindowState? stored, ScreenRect expected)
    {
        var rect = WindowPlacement.Fit(stored, monitors);

        // Assert.True is used in place of Assert.Equal so that a failure names the case and the
        // rectangle it got.
        Assert.True(expected == rect, $"{why}: {rect}");
    }

    /// <summary>
    /// Twice Tall in both directions, so a 2x case has the same room as a 1x case there.
    /// </summary>
    private static readonly ScreenRect Big = new(0, 0, 2560, 2880);

    public static TheoryData<string, WindowState?, float, ScreenRect> ScaledCases => new()
    {
        { "nothing stored at 2x: twice the default, fitted to 90% of the height", null, 2f, new(678, 144, 1203, 2592) },
        { "nothing stored at 1.5x: one and a half times the default", null, 1.5f, new(812, 432, 936, 2016) },
        { "stored at 1x, opened at 2x: twice the size", Stored(500, 900, 100, 60), 2f, new(100, 60, 1000, 1800) },
        { "stored at 2x, opened at 2x: as it was", Stored(1000, 1800, 100, 60) with { Scale = 2f }, 2f, new(100, 60, 1000, 1800) },
        { "stored at 2x, opened at 1x: half the size", Stored(1000, 1800, 100, 60) with { Scale = 2f }, 1f, new(100, 60, 500, 900) },
        { "below the minimum at 2x: raised to twice the minimum", Stored(300, 640, 10, 10) with { Scale = 2f }, 2f, new(10, 10, 600, 1280) },
    };

    [Theory]
    [MemberData(nameof(ScaledCases))]
    public void AtADisplayScaleTheWindowKeepsItsRealSize(string why, WindowState? stored, float scale, ScreenRect expected)
    {
        var rect = WindowPlacement.Fit(stored, [Big], scale);

        Assert.True(expected == rect, $"{why}: {rect}");
    }

    private static WindowState Stored(int w, int h, int x, int y) => new() { Width = w, Height = h, X = x, Y = y };
}
