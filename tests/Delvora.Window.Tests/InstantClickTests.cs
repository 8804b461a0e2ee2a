/*
 * Seeds a fresh data folder with coins, plays the game on it, clicks one card through XTest and
 * reads the level back from the same store. The game runs on a background task while the test
 * drives the pointer, and ends by itself when its --seconds are up. The store is opened by the
 * test only before the game starts and after it has exited.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Delvora.Desktop.Tests.Support;
using Delvora.Engine.Storage;
using Delvora.Window.Tests.Support;
using Xunit.Abstractions;

namespace Delvora.Window.Tests;

[Collection(DisplayCollection.NAME)]
public class InstantClickTests(VirtualDisplay display, ITestOutputHelper output)
{
    private const int CLICKS = 10;

    [SkippableFact]
    public void Instant_clicks_sent_through_the_x_server_on_an_affordable_card_each_buy_a_level()
    {
        var x = display.Require();
        Skip.If(!NativeLibrary.TryLoad("libXtst.so.6", out _), "the XTest library is not installed (apt-get install libxtst6)");
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-clicks-{Guid.NewGuid():N}");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        try
        {
            using (var store = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch))
            {
                store.SetString("COINS1", "1000000");
            }

            var args = new[] { "--screenshot", Path.Combine(dir, "shot.png"), "--seconds", "14", "--data-dir", data };
            var run = Task.Run(() => DesktopProcess.Run(args, new Dictionary<string, string> { ["DISPLAY"] = x }));
            using var pointer = new XTestPointer(x);
            var window = pointer.WaitForWindow(run);
            output.WriteLine($"window at {window.X},{window.Y}, {window.Width}x{window.Height}");

            // The miners' card, first of the bar, bottom left of the window: it buys with coins, no video first.
            Thread.Sleep(4000);
            // The target is a share of the window's size added to its screen position: a 1000x500
            // window at 0,0 is clicked at 150,385.
            pointer.MoveTo(window.X + window.Width * 15 / 100, window.Y + window.Height * 77 / 100);
            Thread.Sleep(500);
            for (var i = 0; i < CLICKS; i++)
            {
                pointer.Click();
                Thread.Sleep(300);
            }

            var r = run.Result;
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            using var after = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch);
            // The level counts as 1 when the key is absent, so ten clicks must give 11; a single
            // lost click leaves it lower.
            Assert.Equal(1 + CLICKS, after.GetInt("workers-nb1", 1));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
