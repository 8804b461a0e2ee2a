using System.Diagnostics;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Setup;

namespace Delvora.Bench;

/// <summary>
/// Cost of opening the modal panels (world completion, offline earnings, reward tree): the frame in which a panel is
/// shown, its first showing included, against the median frame of the same game. Budget: 2 ms over the usual frame.
/// </summary>
public sealed class PanelBenchmark : IBenchmark
{
    private const int ROUNDS = 30;

    public string Name => "panels";

    public string Description => "frame cost of opening each reward panel (ms over the median frame)";

    public void Run(string[] args)
    {
        // The second pass opens each panel in a new game with the code already compiled: the first pass's first
        // openings include the JIT's compile of the panels' code.
        foreach (var pass in new[] { "cold", "warm" })
            foreach (var panel in new[] { "completion", "offline", "reward tree" })
            {
                var app = NewApp();
                for (var i = 0; i < 600; i++)
                {
                    app.Step(1f / 60f);
                }

                var usual = new double[600];
                for (var i = 0; i < usual.Length; i++)
                {
                    usual[i] = Frame(app, null);
                }

                Array.Sort(usual);
                var median = usual[usual.Length / 2];
                var game = app.Context.GAME;
                var first = 0.0;
                var worst = 0.0;
                for (var round = 0; round < ROUNDS; round++)
                {
                    var ms = Frame(app, () => Open(game, panel));
                    if (round == 0)
                    {
                        first = ms;
                    }
                    else
                    {
                        worst = Math.Max(worst, ms);
                    }

                    for (var i = 0; i < 10; i++)
                    {
                        app.Step(1f / 60f);
                    }

                    Close(game, panel);
                    app.Step(1f / 60f);
                }

                Console.WriteLine($"{pass} {panel,-12} median frame {median:F3} ms; opening frame first {first:F3} ms " +
                                  $"(+{first - median:F3}), worst later {worst:F3} ms (+{worst - median:F3}); budget +2 ms");
            }
    }

    private static void Open(Game game, string panel)
    {
        switch (panel)
        {
            case "completion":
                game.menuWin!.Display();
                break;
            case "offline":
                // A return after 90 minutes away, so that the offer shows each time.
                ADataManager.SetLong(DataManager.TIMEMINUTES, new BenchPlatform().UtcNow.ToUnixTimeSeconds() / 60 - 90);
                game.menuGift!.Display();
                break;
            default:
                game.menuGame!.bRewardTree.Click();
                break;
        }
    }

    private static void Close(Game game, string panel)
    {
        switch (panel)
        {
            case "completion":
                game.menuWin!.Hide();
                break;
            case "offline":
                game.menuGift!.Hide();
                break;
            default:
                game.menuReward!.Back();
                break;
        }
    }

    /// <summary>One frame, with <paramref name="before"/> run inside the timed span.</summary>
    private static double Frame(GameApp app, Action? before)
    {
        var start = Stopwatch.GetTimestamp();
        before?.Invoke();
        app.Step(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static GameApp NewApp() => new(new GameOptions
    {
        Platform = new BenchPlatform(),
        Store = new MemoryKeyValueStore(),
        ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "resources"),
        Log = new MemoryLog(),
        Seed = 7,
    });
}
