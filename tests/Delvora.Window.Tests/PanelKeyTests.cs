using Delvora.Desktop.Tests.Support;
using Delvora.Engine.Storage;
using Delvora.Window.Tests.Support;
using Xunit.Abstractions;

namespace Delvora.Window.Tests;

/// <summary>The modal stack played with real key events in the window: the panel on top takes every key. Each step
/// waits for the game's log to say what is on top now.</summary>
[Collection(DisplayCollection.NAME)]
public class PanelKeyTests(VirtualDisplay display, ITestOutputHelper output)
{
    /// <summary>How long a step the test waits for may take on a loaded machine.</summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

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
            // 200 minutes away from workers that yielded 100 coins a second: the plain offer is 30% of that, 360,000 coins.
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds() / 60;
            using (var store = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch))
            {
                store.SetString("TIMEMINUTES1", (now - 200).ToString(System.Globalization.CultureInfo.InvariantCulture));
                store.SetString("PRODUCTION1", "100");
            }

            var log = new GameLogWatch(data);
            var (exit, stderr) = Play(x, data, window =>
            {
                Assert.True(log.WaitFor("Ui: on top: HudCanvas/MenuGift", Wait, Game), "the offline panel never came up");
                // B and R are the HUD's and do nothing under the panel; Esc takes the plain amount.
                x.Key(window, "b");
                x.Key(window, "r");
                x.Key(window, "Escape");
                Assert.True(log.WaitFor("Ui: ", Wait, Game));
                Assert.EndsWith("Ui: no panel up", log.Last);
                // No panel now: B opens the speed boost's video (asked again while its ad is still loading), and Esc
                // closes it early.
                Assert.True(Retry(() => x.Key(window, "b"), () => log.WaitFor("Ui: on top: AdCanvas/Card", TimeSpan.FromSeconds(2), Game)),
                    "the speed boost's video never came up");
                x.Key(window, "Escape");
                Assert.True(log.WaitFor("Ui: no panel up", Wait, Game), "the ad card stayed up");
            });

            output.WriteLine(string.Join('\n', log.Lines.Where(l => l.Contains("Ui:", StringComparison.Ordinal))));
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            using var after = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch);
            var coins = ulong.Parse(after.GetString("COINS1", "0"), System.Globalization.CultureInfo.InvariantCulture);
            output.WriteLine($"coins after: {coins}");
            Assert.InRange(coins, 360_000UL, 370_000UL);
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
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        try
        {
            var log = new GameLogWatch(data);
            using var pointer = new XTestPointer(x.Display);
            var (exit, stderr) = Play(x, data, window =>
            {
                var (wx, wy, w, h) = x.Geometry(window);
                output.WriteLine($"window at {wx},{wy}, {w}x{h}");
                x.Key(window, "F1");
                Assert.True(log.WaitFor("Ui: on top: HelpCanvas/Help", Wait, Game), "the help card never came up");
                pointer.MoveTo(wx + (w / 2), wy + (h / 2));
                pointer.Click();
                Assert.True(log.WaitFor("Ui: ", Wait, Game));
                Assert.EndsWith("Ui: no panel up", log.Last);
                // The speed boost's video (asked again while its ad is still loading); once its countdown has run, an
                // instant click on the close button closes it.
                Assert.True(Retry(() => x.Key(window, "b"), () => log.WaitFor("Ui: on top: AdCanvas/Card", TimeSpan.FromSeconds(2), Game)),
                    "the speed boost's video never came up");
                pointer.MoveTo(wx + w - (h * 5 / 100), wy + (h * 5 / 100));
                Assert.True(Retry(pointer.Click, () => log.WaitFor("Ui: no panel up", TimeSpan.FromSeconds(1), Game)), "the ad card stayed up");
            });

            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            // The video was shown: the session report lists it.
            Assert.Contains("\"ad_unit_id\":\"local-rewarded\"", File.ReadAllText(Path.Combine(data, "sessions.jsonl")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The game being played, so that a wait ends when it does.</summary>
    private System.Diagnostics.Process? Game { get; set; }

    /// <summary>Plays the game on <paramref name="data"/> in a window, runs <paramref name="play"/> on it once it is up,
    /// then quits it as closing the window does (SIGTERM) and returns its exit code and what it printed on stderr.</summary>
    private (int Exit, string Stderr) Play(XSession x, string data, Action<string> play)
    {
        using var game = DesktopProcess.Start(["--data-dir", data], new Dictionary<string, string> { ["DISPLAY"] = x.Display });
        var p = game.Process;
        Game = p;
        _ = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        play(x.WaitForWindow());
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
        {
            kill.WaitForExit();
        }

        if (!p.WaitForExit(30_000))
        {
            throw new TimeoutException("the game did not quit at SIGTERM");
        }

        return (p.ExitCode, stderr.Result);
    }

    /// <summary>Runs <paramref name="act"/> until <paramref name="done"/> says it took, at most 20 times.</summary>
    private static bool Retry(Action act, Func<bool> done)
    {
        for (var i = 0; i < 20; i++)
        {
            act();
            if (done())
            {
                return true;
            }
        }

        return false;
    }
}
