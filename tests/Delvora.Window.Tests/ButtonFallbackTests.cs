/*
 * Runs the real desktop program on a virtual display with the X button reader switched off, and
 * checks that mouse clicks still buy upgrades. The test prepares a save with coins, starts the
 * game in the background, clicks on a card through XTest, and waits for the process to exit. It
 * then reads the bought level from the save, so the store is open in the test only before and
 * after the run.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Delvora.Desktop;
using Delvora.Desktop.Tests.Support;
using Delvora.Engine.Storage;
using Delvora.Window.Tests.Support;

namespace Delvora.Window.Tests;

/// <summary>Without the X server's button events (as wherever X is absent) the game reads raylib's own input: clicks
/// held over a frame still buy.</summary>
[Collection(DisplayCollection.NAME)]
public class ButtonFallbackTests(VirtualDisplay display)
{
    private const int CLICKS = 4;

    [Fact]
    public void The_reader_is_not_opened_when_switched_off()
    {
        // The argument stands in for the environment lookup, so both spellings of the switch are
        // tried without touching the real environment.
        Assert.False(ButtonEvents.Open(n => n == ButtonEvents.SWITCH ? "0" : null).Available);
        Assert.False(ButtonEvents.Open(n => n switch { ButtonEvents.SWITCH => "off", _ => null }).Available);
    }

    [SkippableFact]
    public void With_the_reader_switched_off_held_clicks_on_a_card_each_buy_a_level()
    {
        var x = display.Require();
        Skip.If(!NativeLibrary.TryLoad("libXtst.so.6", out _), "the XTest library is not installed (apt-get install libxtst6)");
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-fallback-{Guid.NewGuid():N}");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        try
        {
            // The inner block closes the store before the game opens the same data folder.
            using (var store = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch))
            {
                store.SetString("COINS1", "1000000");
            }

            var args = new[] { "--screenshot", Path.Combine(dir, "shot.png"), "--seconds", "12", "--data-dir", data };
            var env = new Dictionary<string, string> { ["DISPLAY"] = x, [ButtonEvents.SWITCH] = "0" };
            // Run lasts as long as the game does, so it goes to a task and leaves this thread free
            // to click.
            var run = Task.Run(() => DesktopProcess.Run(args, env));
            using var pointer = new XTestPointer(x);
            var window = pointer.WaitForWindow(run);

            // The game gets four seconds to become ready. Waits and clicks add up to about 6.5
            // seconds, which fits within the 12 the game is told to run.
            Thread.Sleep(4000);
            // The card is found by its share of the window, so the window's size does not matter:
            // at a width of 1000, 15 percent is 150 pixels from its left edge.
            pointer.MoveTo(window.X + window.Width * 15 / 100, window.Y + window.Height * 77 / 100);
            Thread.Sleep(500);
            for (var i = 0; i < CLICKS; i++)
            {
                // Held across several frames, as a hand's click is: the frame's sampling sees it down, then up.
                pointer.Button(down: true);
                // The pause after each release keeps the clicks apart, so that four presses count
                // as four.
                Thread.Sleep(150);
                pointer.Button(down: false);
                Thread.Sleep(350);
            }

            // Result blocks until the game has exited; only then is its save read.
            var r = run.Result;
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            using var after = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch);
            // The level starts at 1, so four clicks must give 5. A lost click or one counted twice
            // would change the number.
            Assert.Equal(1 + CLICKS, after.GetInt("workers-nb1", 1));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
