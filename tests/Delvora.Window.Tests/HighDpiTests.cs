/*
 * Runs the game as a child process on its own virtual display and checks that three sizes agree:
 * the one WindowPlacement.Default computes for scale 2, the one the X server reports, and that of
 * the saved PNG. The scale is announced before the game starts, by a root window property or an
 * environment variable. The game runs on a background task so its window can be measured while
 * open; the picture is read only after the process ends. Black then samples the picture quarter by
 * quarter.
 */
using Delvora.Desktop.Tests.Support;
using Delvora.Desktop.Window;
using Delvora.Window.Tests.Support;
using Xunit.Abstractions;

namespace Delvora.Window.Tests;

/// <summary>On a screen scaled to 2x (192 dpi as Xft.dpi says it, or GDK_SCALE) the window opens at twice its design
/// size, fitted to the monitor, and its screenshot is the whole window.</summary>
[Collection(DisplayCollection.NAME)]
public class HighDpiTests(ITestOutputHelper output)
{
    private static readonly ScreenRect Screen = new(0, 0, 2560, 2880);

    [SkippableTheory]
    [InlineData("Xft.dpi")]
    [InlineData("GDK_SCALE")]
    public void On_a_2x_screen_the_window_is_twice_its_size_and_the_screenshot_shows_all_of_it(string how)
    {
        Skip.If(XSession.Missing is not null, $"{XSession.Missing} is not installed");
        Skip.IfNot(File.Exists("/usr/bin/xprop"), "xprop is not installed");
        using var display = VirtualDisplay.Private($"{Screen.Width}x{Screen.Height}x24", "-dpi", "192");
        var x = new XSession(display.Require());
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        if (how == "Xft.dpi")
        {
            using var set = x.Start("xprop", "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t192\n");
            // The property must be on the root window before the game starts, so the test waits
            // for xprop to exit.
            Assert.True(set.Process.WaitForExit(10_000), "xprop did not finish");
        }
        else
        {
            env["GDK_SCALE"] = "2";
        }

        var dir = Path.Combine(Path.GetTempPath(), $"delvora-hidpi-{Guid.NewGuid():N}");
        var png = Path.Combine(dir, "shot.png");
        try
        {
            var run = Task.Run(() => DesktopProcess.Run(["--screenshot", png, "--seconds", "6", "--data-dir",
                Path.Combine(dir, "data")], env));
            var window = x.WaitForWindow();
            var expected = WindowPlacement.Default(Screen, 2f);
            // On a timeout this returns the last geometry read instead of throwing, so a wrong
            // size is reported by the Assert.Equal below.
            var geometry = x.WaitForGeometry(window, g => (g.W, g.H) == (expected.Width, expected.Height));
            var r = run.Result;

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Equal((expected.Width, expected.Height), (geometry.W, geometry.H));
            // Twice the 1x default, less the room kept for the desktop's panels on this 2880 pixel tall monitor.
            Assert.InRange(expected.Height, 2 * WindowPlacement.DEFAULT_HEIGHT * 0.95, 2 * WindowPlacement.DEFAULT_HEIGHT);
            var picture = Picture.Load(png);
            Assert.Equal((geometry.W, geometry.H), (picture.Width, picture.Height));
            foreach (var (name, x0, y0) in new[] { ("top left", 0, 0), ("top right", 1, 0), ("bottom left", 0, 1), ("bottom right", 1, 1) })
            {
                // x0 and y0 are 0 or 1 and select the half: in a picture 1000 pixels wide, x0 = 1
                // starts at column 500.
                var black = Black(picture, x0 * picture.Width / 2, y0 * picture.Height / 2, picture.Width / 2, picture.Height / 2);
                output.WriteLine($"{how}: {picture.Width}x{picture.Height}, {name} quarter {black:P1} black");
                Assert.True(black < 0.02, $"{black:P0} of the {name} quarter is black: the game was not drawn there");
            }
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static double Black(Picture p, int x0, int y0, int w, int h)
    {
        var black = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = p.At(x, y);
                // The channels are summed, so near-black counts too: (7, 8, 8) gives 23 and is
                // black, (8, 8, 8) gives 24 and is not.
                black += r + g + b < 24 ? 1 : 0;
            }
        }

        return black / (double)(w * h);
    }
}
