using System.Diagnostics;
using System.Globalization;
using Delvora.Desktop.Hosting;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Setup;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Bench;

/// <summary>Game-code cost of one frame of the full first world (70 × 70) with 200 workers at work: the workforce
/// comes as permanent gifts so that it spawns without buying, the run warms up until every worker is out, then a
/// minute of game time is measured frame by frame (median and spread of the time, bytes allocated per frame,
/// collections). Options: SECONDS (default 60); --no-feedback leaves out the sound and haptic services to show
/// the world's own share; --no-hud switches the HUD canvas off; --double-workers measures 200 workers and their 200
/// copies of the double-workers bonus; --thunder times a thunder bonus scheduled on the full world and the frames
/// that carry out its strikes. The milestone banner, which would freeze the game after a minute, is switched off.</summary>
public sealed class SimulationBenchmark : IBenchmark
{
    private const float STEP = 1f / 60f;

    public string Name => "simulation";

    public string Description => "median ms and bytes allocated per frame: 70 x 70 world, 200 workers, one game minute";

    public void Run(string[] args)
    {
        var seconds = args.Length > 0 && float.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 60f;
        var (app, spawned, warmFrames) = Start(200);
        if (args.Contains("--thunder"))
        {
            Thunder(app);
            app.Quit();
            return;
        }

        if (args.Contains("--double-workers") && app.Scene.FindFirst<Map>() is { } doubled)
        {
            doubled.BonusDoubleCharacters();
            for (var i = 0; i < 240; i++)
            {
                app.Step(STEP);
            }

            spawned = app.Scene.FindAll<Character>().Count;
        }
        if (args.Contains("--no-hud"))
        {
            foreach (var root in app.Scene.RootObjects)
            {
                if (root.Name.Contains("Canvas", StringComparison.Ordinal) || root.Name.Contains("Hud", StringComparison.Ordinal))
                {
                    root.SetActive(false);
                }
            }
        }

        if (args.Contains("--no-feedback") && Delvora.Services.OMManager.instance is { } services)
        {
            // Measures the world alone, without the sound and haptic services it calls.
            services.soundManager = null;
            services.vibrationManager = null;
        }

        var frames = (int)(seconds / STEP);
        var times = new double[frames];
        var bytes = new long[frames];
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        for (var i = 0; i < frames; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            app.Step(STEP);
            var t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }

        var map = app.Scene.FindFirst<Map>();
        Console.WriteLine($"simulation: {spawned} workers after {warmFrames} warm-up frames; {frames} frames measured");
        Console.WriteLine($"  world: {map?.GetCubes().Count ?? 0} columns left, mined {100 * (map?.GetPercentage() ?? 0):0.0} %, " +
                          $"workers {map?.GetCharacters().Count ?? 0}, coins {GameSnapshot.Coins(app.Scene)}");
        Console.WriteLine($"  ms per frame: median {Percentile(times, 0.5):0.000}, p90 {Percentile(times, 0.9):0.000}, " +
                          $"p99 {Percentile(times, 0.99):0.000}, max {times.Max():0.000}");
        Console.WriteLine($"  bytes per frame: median {Percentile(bytes.Select(b => (double)b).ToArray(), 0.5):0}, " +
                          $"mean {bytes.Average():0}, p99 {Percentile(bytes.Select(b => (double)b).ToArray(), 0.99):0}");
        Console.WriteLine($"  collections during the minute: gen0 {GC.CollectionCount(0) - gen0}, gen2 {GC.CollectionCount(2) - gen2}");
        if (map is not null)
        {
            Nearest(app, map);
        }

        app.Quit();
    }

    /// <summary>A game on its first world with <paramref name="workers"/> gift workers, stepped until all are out.</summary>
    /// <param name="windowed">Whether the game sees the open window's size as its screen, as it does when played.</param>
    public static (GameApp App, int Spawned, int Frames) Start(int workers, bool windowed = false)
    {
        var app = new GameApp(new GameOptions
        {
            Platform = new RaylibPlatform(Path.Combine(Path.GetTempPath(), "delvora-bench"), windowed, dev: false,
                () => DateTimeOffset.UnixEpoch),
            Store = new MemoryKeyValueStore(),
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "resources"),
            Log = new ConsoleLog(LogLevel.Warning),
            Seed = 1,
        });
        var gifts = app.Scene.FindFirst<GiftManager>(includeInactive: true)!;
        var mix = new (GiftManager.Type Type, int Share)[]
        {
            (GiftManager.Type.Miner, 150), (GiftManager.Type.Rusher, 20), (GiftManager.Type.Big, 10),
            (GiftManager.Type.Golem, 8), (GiftManager.Type.Witch, 4), (GiftManager.Type.Wizard, 4),
            (GiftManager.Type.Bomber, 4),
        };
        var total = mix.Sum(m => m.Share);
        foreach (var (type, share) in mix)
        {
            gifts.Increase(type, share * workers / total);
        }

        if (app.Scene.FindFirst<Delvora.Hud.ThanksButton>() is { } banner)
        {
            banner.GameObject.SetActive(false);
        }

        // Hiring at its fastest (0.3 s) so the workforce is out within a minute of game time.
        ADataManager.SetInt("workers-spawn", 23);
        var target = mix.Sum(m => m.Share * workers / total);
        var frames = 0;
        var spawned = 0;
        while (frames < 60 * 60 * 15)
        {
            app.Step(STEP);
            frames++;
            if (frames % 60 == 0)
            {
                spawned = app.Scene.FindAll<Character>().Count;
                if (spawned >= target)
                {
                    break;
                }
            }
        }

        // A few more seconds so the last workers reach the front.
        for (var i = 0; i < 300; i++)
        {
            app.Step(STEP);
        }

        return (app, app.Scene.FindAll<Character>().Count, frames + 300);
    }

    /// <summary>The nearest-free-column search from every worker's place, as each worker runs it after a mining act.</summary>
    private static void Nearest(GameApp app, Map map)
    {
        var places = app.Scene.FindAll<Character>().Select(c => c.navMeshAgent is { } agent ? agent.Transform.Position : c.Transform.Position).ToArray();
        if (places.Length == 0)
        {
            return;
        }

        var calls = 0;
        var t0 = Stopwatch.GetTimestamp();
        while (calls < 20_000)
        {
            map.GetCubeNearest(places[calls % places.Length]);
            calls++;
        }

        var us = (Stopwatch.GetTimestamp() - t0) * 1_000_000.0 / Stopwatch.Frequency / calls;
        Console.WriteLine($"  nearest free column: {us:0.0} us per search ({map.GetCubes().Count} columns left)");
    }

    /// <summary>A thunder bonus spread over 20 s on the full world: the frame that schedules it and those that follow.</summary>
    private static void Thunder(GameApp app)
    {
        var map = app.Scene.FindFirst<Map>()!;
        var columns = map.GetCubes().Count;
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        map.BonusThunder(20f);
        app.Step(STEP);
        var t1 = Stopwatch.GetTimestamp();
        var scheduleBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        var frames = (int)(21f / STEP);
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var f0 = Stopwatch.GetTimestamp();
            app.Step(STEP);
            times[i] = (Stopwatch.GetTimestamp() - f0) * 1000.0 / Stopwatch.Frequency;
        }

        Console.WriteLine($"simulation --thunder: {columns} columns, {columns - map.GetCubes().Count(c => c.Height > 0)} struck");
        Console.WriteLine($"  scheduling frame: {(t1 - t0) * 1000.0 / Stopwatch.Frequency:0.000} ms, {scheduleBytes / 1024.0:0.0} KB");
        Console.WriteLine($"  strike frames: median {Percentile(times, 0.5):0.000}, p99 {Percentile(times, 0.99):0.000}, " +
                          $"max {times.Max():0.000} ms");
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
