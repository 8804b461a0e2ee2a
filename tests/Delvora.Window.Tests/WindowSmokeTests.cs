/*
 * Runs the game to its end on the virtual display and judges the pictures and reports it writes.
 * The two picture tests go through Shoot, which fills in the paths, runs the game and loads the
 * screenshot before its folder is deleted. The thread guard test runs the process itself because
 * it also needs the output, the log and the frame report.
 */
using Delvora.Desktop.Tests.Support;
using Delvora.Window.Tests.Support;
using Xunit.Abstractions;

namespace Delvora.Window.Tests;

[Collection(DisplayCollection.NAME)]
public class WindowSmokeTests(VirtualDisplay display, ITestOutputHelper output)
{
    /// <summary>
    /// The two ends of the sky's colour range. ShareNotSky measures against them, so a change to
    /// the game's sky colours has to be repeated here.
    /// </summary>
    private static readonly (byte, byte, byte) SkyTop = (92, 170, 235);
    private static readonly (byte, byte, byte) SkyBottom = (206, 233, 250);

    [SkippableFact]
    public void The_game_window_opens_and_its_screenshot_shows_the_world()
    {
        var picture = Shoot("--screenshot", "{png}", "--seconds", "4", "--data-dir", "{dir}");

        Assert.InRange(picture.Width, 200, 1280);
        Assert.True(picture.Height > picture.Width, "the window is portrait");
        Assert.True(picture.DistinctColours() > 50, $"only {picture.DistinctColours()} colours: a flat picture");

        // Between the top bar and the upgrade panel the risen world fills the view.
        var h = picture.Height;
        // Multiplying before dividing keeps the integer bounds close: a height of 900 gives rows
        // 270 to 540.
        var world = picture.ShareNotSky(SkyTop, SkyBottom, h * 3 / 10, h * 6 / 10);
        output.WriteLine($"{picture.Width}x{h}, {world:P0} of the middle band is world");
        Assert.True(world > 0.9, $"only {world:P0} of the middle of the window shows the world");
    }

    [SkippableFact]
    public void The_generated_world_is_drawn_as_lit_blocks_over_the_sky()
    {
        var picture = Shoot("--demo", "--screenshot", "{png}", "--seconds", "1");

        var h = picture.Height;
        var world = picture.ShareNotSky(SkyTop, SkyBottom, h / 4, h);
        output.WriteLine($"{picture.Width}x{h}, {picture.DistinctColours()} colours, {world:P0} of the lower three quarters is world");
        Assert.True(world > 0.9, $"only {world:P0} of the lower screen shows the world");
        // The counterpart of the check above: without open sky at the top, a picture filled with
        // any other colour would pass as world. At a height of 900 this strip is 22 rows.
        Assert.True(picture.ShareNotSky(SkyTop, SkyBottom, 0, h / 40) < 0.2, "the sky shows at the top");
        Assert.True(picture.DistinctColours() > 500, "shading, block lines and palette give many colours");
    }

    [SkippableFact]
    public void A_debug_build_plays_hundreds_of_frames_in_the_window_without_tripping_its_thread_guard()
    {
        var x = display.Require();
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-guard-{Guid.NewGuid():N}");
        try
        {
            var report = Path.Combine(dir, "frames.json");
            var r = DesktopProcess.Run(
                ["--screenshot", Path.Combine(dir, "shot.png"), "--seconds", "15", "--report", report, "--data-dir",
                    Path.Combine(dir, "data")],
                new Dictionary<string, string> { ["DISPLAY"] = x });

            // Comes before the files are read, so a failed start is reported with its error output
            // and not as a missing file.
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            // The guard's report is recognised by this fragment alone, looked for in both output
            // streams and in the log; rewording that message would make these checks pass
            // unnoticed.
            Assert.DoesNotContain(" while thread ", r.Stderr + r.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain(" while thread ", File.ReadAllText(Path.Combine(dir, "data", "delvora.log")),
                StringComparison.Ordinal);
            using var frames = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            // Proves that the run really drew frames, since a window that hardly drew would also
            // leave no guard message. 200 frames in 15 seconds is about 13 a second.
            Assert.True(frames.RootElement.GetProperty("frames").GetInt32() >= 200, File.ReadAllText(report));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private Picture Shoot(params string[] template)
    {
        var x = display.Require();

        var dir = Path.Combine(Path.GetTempPath(), $"delvora-shot-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "shot.png");
            // Arguments without a placeholder pass through unchanged.
            var args = template.Select(a => a.Replace("{png}", png).Replace("{dir}", Path.Combine(dir, "data"))).ToArray();
            var r = DesktopProcess.Run(args, new Dictionary<string, string> { ["DISPLAY"] = x });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.True(File.Exists(png), "no screenshot written");
            // The picture is loaded before the finally block deletes the folder.
            return Picture.Load(png);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
