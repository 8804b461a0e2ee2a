using Delvora.Desktop.Tests.Support;
using Delvora.Engine.Storage;
using Delvora.Window.Tests.Support;
using Xunit.Abstractions;

namespace Delvora.Window.Tests;

/// <summary>The modal stack played with real key events in the window: the panel on top takes every key.</summary>
[Collection(DisplayCollection.NAME)]
public class PanelKeyTests(VirtualDisplay display, ITestOutputHelper output)
{
    /// <summary>The ad card's backdrop at its top edge.</summary>
    private static readonly (int R, int G, int B) CardTop = (18, 24, 48);

    [SkippableFact]
    public void Hud_keys_do_nothing_under_the_offline_panel_esc_takes_its_amount_and_closes_an_ad_early()
    {
        var x = new XSession(display.Require());
        Skip.If(XSession.Missing is not null, $"{XSession.Missing} is not installed");
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-keys-{Guid.NewGuid():N}");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        try
        {
            // 200 minutes away with 4M coins earned in the world: the plain offer is 555,555 coins.
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds() / 60;
            using (var store = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch))
            {
                store.SetString("TIMEMINUTES1", (now - 200).ToString(System.Globalization.CultureInfo.InvariantCulture));
                store.SetString("COINSSHAPE1", "4000000");
            }

            var png = Path.Combine(dir, "shot.png");
            var run = Task.Run(() => DesktopProcess.Run(["--screenshot", png, "--seconds", "11", "--data-dir", data],
                new Dictionary<string, string> { ["DISPLAY"] = x.Display }));
            var window = x.WaitForWindow();
            // Once a video is loaded: B, an offer key and R act through the panel unless it takes them.
            Thread.Sleep(5000);
            x.Key(window, "b");
            x.Key(window, "1");
            x.Key(window, "r");
            x.Key(window, "Escape");
            Thread.Sleep(800);
            // No panel now: B opens the speed boost's video, and Esc closes it early.
            x.Key(window, "b");
            Thread.Sleep(1200);
            x.Key(window, "Escape");

            var r = run.Result;
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            using var after = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch);
            var coins = ulong.Parse(after.GetString("COINS1", "0"), System.Globalization.CultureInfo.InvariantCulture);
            output.WriteLine($"coins after: {coins}");
            Assert.InRange(coins, 555_555UL, 565_000UL);
            var top = Picture.Load(png).At(4, 4);
            output.WriteLine($"top left pixel: {top}");
            Assert.False(Math.Abs(top.R - CardTop.R) < 16 && Math.Abs(top.G - CardTop.G) < 16 && Math.Abs(top.B - CardTop.B) < 16,
                "an ad card is still up");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void Instant_clicks_close_the_help_card_and_the_ad_card_while_the_game_stands_still()
    {
        var x = new XSession(display.Require());
        Skip.If(XSession.Missing is not null, $"{XSession.Missing} is not installed");
        Skip.If(!System.Runtime.InteropServices.NativeLibrary.TryLoad("libXtst.so.6", out _), "the XTest library is not installed");
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-clicks-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "shot.png");
            var run = Task.Run(() => DesktopProcess.Run(["--screenshot", png, "--seconds", "16", "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string> { ["DISPLAY"] = x.Display }));
            var window = x.WaitForWindow();
            using var pointer = new XTestPointer(x.Display);
            Thread.Sleep(3000);
            var (wx, wy, w, h) = x.Geometry(window);
            output.WriteLine($"window at {wx},{wy}, {w}x{h}");
            x.Key(window, "F1");
            Thread.Sleep(500);
            pointer.MoveTo(wx + (w / 2), wy + (h / 2));
            pointer.Click();
            Thread.Sleep(1500);
            // The speed boost's video (asked for a few times: under load its ad may still be loading; once the card is
            // up it takes the keys); once its countdown has run, one instant click on the close button.
            for (var i = 0; i < 4; i++)
            {
                x.Key(window, "b");
                Thread.Sleep(1000);
            }

            Thread.Sleep(4000);
            pointer.MoveTo(wx + w - (h * 5 / 100), wy + (h * 5 / 100));
            Thread.Sleep(200);
            pointer.Click();

            var r = run.Result;
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            // The video was shown (the session report lists it) and is gone from the screen.
            Assert.Contains("\"ad_unit_id\":\"local-rewarded\"", File.ReadAllText(Path.Combine(dir, "data", "sessions.jsonl")));
            var picture = Picture.Load(png);
            var top = picture.At(4, 4);
            output.WriteLine($"top left pixel: {top}");
            Assert.False(Math.Abs(top.R - CardTop.R) < 16 && Math.Abs(top.G - CardTop.G) < 16 && Math.Abs(top.B - CardTop.B) < 16,
                "the ad card is still up");
            // The help card's backdrop would darken the sky at the top.
            Assert.True(top.B > 150, $"the top left is {top}: a card still covers the sky");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
