/*
 * Starts the desktop game as a child process on the virtual display, steers its window with
 * xdotool and keys, and checks the geometry, screenshot, log and saved state it leaves. A test
 * gets its X session from Session, which skips when a tool is missing, then starts the window
 * manager if wanted, then the game through Game, and waits for the window before acting. Finish
 * must come before the files are read, because the game ends by its own --seconds limit and the
 * tests judge what a completed run left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Tests.Support;
using Delvora.Desktop.Window;
using Delvora.Window.Tests.Support;
using Xunit.Abstractions;

namespace Delvora.Window.Tests;

/// <summary>The real window driven from outside under the virtual display, with and without a window manager.</summary>
[Collection(DisplayCollection.NAME)]
public sealed class WindowBehaviourTests(VirtualDisplay display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never share this folder. Two games
    /// started within one test do share it, which is how the second finds the state of the first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-window-{Guid.NewGuid():N}");

    private string Data => Path.Combine(_dir, "data");

    private string Png => Path.Combine(_dir, "shot.png");

    public void Dispose()
    {
        // A skipped test leaves no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moved_and_resized_window_reopens_with_the_same_size_and_place(bool withWindowManager)
    {
        var x = Session(withWindowManager);
        using var wm = WindowManager.Start(x, withWindowManager);
        (int X, int Y, int W, int H) left;
        // The block ends the first game before the second starts, so the two never use the data
        // folder at once and the next WaitForWindow cannot find the old window.
        using (var game = Game(x, "--seconds", "15"))
        {
            var id = x.WaitForWindow();
            x.WaitForGeometry(id, g => g.W > 0);
            x.Xdotool("windowsize", id, "500", "900");
            x.Xdotool("windowmove", id, "200", "100");
            // The size must match exactly, but the place only has to reach 200, 100, since a
            // window manager's frame can shift the client area. The geometry actually reached is
            // kept, and the second run is held to that.
            left = x.WaitForGeometry(id, g => g.W == 500 && g.H == 900 && g.X >= 200 && g.Y >= 100);
            Assert.Equal((500, 900), (left.W, left.H));
            Finish(game);
        }

        using (var game = Game(x, "--seconds", "8"))
        {
            var id = x.WaitForWindow();
            var again = x.WaitForGeometry(id, g => g == left);
            output.WriteLine($"left at {left}, reopened at {again}");
            Assert.Equal(left, again);
            Finish(game);
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_screen_covers_the_screen_lays_the_hud_out_again_and_gives_back_the_window_it_had(bool withWindowManager)
    {
        var x = Session(withWindowManager);
        using var wm = WindowManager.Start(x, withWindowManager);
        using var game = Game(x, "--seconds", "20");
        var id = x.WaitForWindow();
        // The geometry read next is the baseline for leaving full screen and for the saved width,
        // so the window gets time to settle first.
        Thread.Sleep(1500);
        var windowed = x.Geometry(id);
        // The size the virtual screen must have; the screenshot is checked against the same
        // numbers below.
        var screen = (X: 0, Y: 0, W: 1280, H: 1440);

        x.Key(id, "F11");
        Assert.Equal(screen, x.WaitForGeometry(id, g => g == screen));
        // With a window manager it is the manager's full-screen state, not a borderless window it knows nothing of.
        Assert.Equal(withWindowManager, x.ManagerFullScreen(id));
        x.Key(id, "F11");
        Assert.Equal(windowed, x.WaitForGeometry(id, g => g == windowed));
        Assert.False(x.ManagerFullScreen(id));
        // Enters full screen a second time by the other shortcut and stays there, so that the
        // final screenshot and the state file both come from a full-screen run.
        x.Key(id, "alt+Return");
        Assert.Equal(screen, x.WaitForGeometry(id, g => g == screen));
        Finish(game);

        var picture = Picture.Load(Png);
        Assert.Equal((1280, 1440), (picture.Width, picture.Height));
        // The balance bar (a dark pill) is laid out for the new width: centred at the top.
        var dark = new List<int>();
        // Collects the column of each dark pixel in rows 40 to 89. A column counts once per row in
        // which it is dark, so the average is the centre of the dark area.
        for (var y = 40; y < 90; y++)
        {
            for (var px = 0; px < picture.Width; px++)
            {
                var (r, g, b) = picture.At(px, y);
                if (r < 60 && g < 60 && b < 80)
                {
                    dark.Add(px);
                }
            }
        }

        // Average throws on an empty list, so a missing bar is reported here first.
        Assert.NotEmpty(dark);
        // The middle of 1280 columns is 640, with 40 either way allowed. A bar still centred for a
        // 500 pixel wide window would average near 250.
        Assert.InRange(dark.Average(), 600, 680);
        var state = File.ReadAllText(Path.Combine(Data, WindowStateFile.FILE_NAME));
        Assert.Contains("\"FullScreen\": true", state, StringComparison.Ordinal);
        // The saved width is the windowed one although the run ended in full screen. The match is
        // on raw text, so it also relies on the single space after the colon.
        Assert.Contains($"\"Width\": {windowed.W}", state, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_game_plays_on_behind_another_window_and_a_minimised_window_pauses_and_rests()
    {
        // xdotool's windowactivate needs a window manager to carry it out, so this test has no
        // case without one.
        var x = Session(withWindowManager: true);
        using var wm = WindowManager.Start(x, wanted: true);
        using var game = Game(x, "--seconds", "25");
        var id = x.WaitForWindow();
        Thread.Sleep(1500);
        using var other = x.Start("xmessage", "-center", "another window");
        var otherId = x.WaitForWindow("xmessage");
        x.Xdotool("windowactivate", "--sync", otherId);
        // The unfocused stretch in which the coins must grow beyond the amount logged when the
        // focus went.
        Thread.Sleep(7000);

        x.Xdotool("windowminimize", "--sync", id);
        // Keeps the work of minimising itself out of the CPU measurement, which must also end
        // before the window is activated again.
        Thread.Sleep(1500);
        var cpu = CpuPercent(game.Process, TimeSpan.FromSeconds(3));
        x.Xdotool("windowactivate", "--sync", id);
        other.Dispose();
        Finish(game);

        var log = File.ReadAllLines(Path.Combine(Data, FileLog.FILE_NAME));
        var lost = Array.FindIndex(log, l => l.Contains("Window: focus lost at ", StringComparison.Ordinal));
        var paused = Array.FindIndex(log, l => l.Contains("Window: minimised: the game pauses", StringComparison.Ordinal));
        var resumed = Array.FindIndex(log, l => l.Contains("Window: restored: the game resumes", StringComparison.Ordinal));
        // FindIndex gives -1 for a line that is absent. With lost at 0 or more and the strict
        // order after it, a missing pause or resume line fails as well.
        Assert.True(lost >= 0 && lost < paused && paused < resumed, string.Join('\n', log));
        // Takes the word after the first " at ": a line with "focus lost at 120 " in it gives 120.
        var coinsWhenLost = ulong.Parse(log[lost].Split(" at ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
        var (store, _) = StoreOpener.Open(Data);
        using (store)
        {
            // A missing key reads as 0, which cannot exceed the logged amount, so it fails the
            // comparison and not the parsing.
            var total = ulong.Parse(store!.Store.GetString("COINSTOTAL1", "0"), CultureInfo.InvariantCulture);
            output.WriteLine($"coins when the focus went: {coinsWhenLost}, at the end: {total}; minimised CPU {cpu:F1}%");
            Assert.True(total > coinsWhenLost, "the workers kept mining while another window had the focus");
        }

        Assert.InRange(cpu, 0, 15);
    }

    [SkippableFact]
    public void F12_saves_the_window_in_the_screenshots_folder_and_a_crashed_last_run_is_named_at_the_start()
    {
        var x = Session(withWindowManager: false);
        Directory.CreateDirectory(Data);
        var note = Path.Combine(Data, CrashNote.FILE_NAME);
        // Planted before the start to stand for a crash in an earlier run; the game has to report
        // it and then remove it.
        File.WriteAllText(note, "2027-01-05 03:00:00 UTC\n");
        var shots = Path.Combine(Data, ScreenshotFolder.NAME);
        using var game = Game(x, "--seconds", "20");
        var id = x.WaitForWindow();
        var window = x.WaitForGeometry(id, g => g.W > 0);

        x.Key(id, "F12");
        var sw = Stopwatch.StartNew();
        // The folder is tested first because GetFiles throws when it does not exist. Running out
        // of the 30 seconds is not an error here; the check for a single file below then fails.
        while (sw.ElapsedMilliseconds < 30_000 && !(Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length > 0))
        {
            Thread.Sleep(100);
        }

        // The poll can see the file while it is still being written, so the picture is loaded only
        // after the game has exited.
        Finish(game);
        // No pattern is given, so a leftover of any other kind in the folder fails the test too.
        var shot = Assert.Single(Directory.GetFiles(shots));
        Assert.Matches(@"delvora-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", shot);
        var picture = Picture.Load(shot);
        Assert.Equal((window.W, window.H), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 50, "a flat picture");
        var log = File.ReadAllText(Path.Combine(Data, FileLog.FILE_NAME));
        Assert.Contains($"screenshot saved: {shot}", log, StringComparison.Ordinal);
        Assert.Contains($"the last run ended in an error; its stack trace is in {Path.Combine(Data, FileLog.FILE_NAME)}", log,
            StringComparison.Ordinal);
        Assert.False(File.Exists(note), "the crash is told once: its note is gone");
    }

    // The games run for longer than the steps need: under the load of the other test projects a window can take
    // several seconds to start and to answer.
    private XSession Session(bool withWindowManager)
    {
        var screen = display.Require();
        // Skip.If works by throwing, which only the Skippable attributes report as a skip; a plain
        // Fact would fail.
        Skip.If(XSession.Missing is not null, $"{XSession.Missing} is not installed");
        Skip.If(withWindowManager && !WindowManager.Installed, "openbox is not installed (apt-get install openbox)");
        return new XSession(screen);
    }

    /// <summary>
    /// Each game of a test gets the same screenshot path and data folder, so a second run works on
    /// what the first one left.
    /// </summary>
    private ChildProcess Game(XSession x, params string[] args) =>
        x.Start("dotnet", ["exec", DesktopProcess.Executable, "--screenshot", Png, "--data-dir", Data, .. args]);

    private static void Finish(ChildProcess game)
    {
        // WaitForExit returns false on a timeout, and ExitCode throws while the process still
        // runs, so this check has to come first.
        Assert.True(game.Process.WaitForExit(60_000), "the game did not finish its run");
        Assert.Equal(0, game.Process.ExitCode);
    }

    /// <summary>The process's CPU time over a span of wall time, in percent of one core.</summary>
    private static double CpuPercent(Process p, TimeSpan span)
    {
        // Process caches its figures, so without Refresh before each reading the difference could
        // come out as zero. As an example, 0.3 s of CPU time over a 3 s span gives 10; several
        // busy threads can exceed 100.
        p.Refresh();
        var before = p.TotalProcessorTime;
        Thread.Sleep(span);
        p.Refresh();
        return 100.0 * (p.TotalProcessorTime - before).TotalSeconds / span.TotalSeconds;
    }
}
