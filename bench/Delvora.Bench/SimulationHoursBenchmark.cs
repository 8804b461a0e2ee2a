using System.Diagnostics;
using System.Globalization;
using Delvora.Autoplay;
using Delvora.Desktop.Hosting;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Setup;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Bench;

/// <summary>Wall time of each game hour of an autoplayed game, as the headless run plays it (fixed 1/60 s step, the
/// built-in player, the desktop's services): a late game that costs more per hour than the first hours shows here.
/// Options: HOURS (default 6), --seed S (default 7). Each hour's line gives the wall seconds, the process's CPU seconds
/// (steadier than wall time on a busy machine), the level reached, the workers and the columns left at its end; the
/// last line compares the slowest hour from the fourth on with the first.</summary>
public sealed class SimulationHoursBenchmark : IBenchmark
{
    private const float STEP = 1f / 60f;
    private const int FRAMES_PER_HOUR = 3600 * 60;

    public string Name => "simulation-hours";

    public string Description => "wall seconds per game hour of an autoplayed game (headless step, seed 7)";

    public void Run(string[] args)
    {
        var hours = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var h) ? Math.Max(1, h) : 6;
        var seedAt = Array.IndexOf(args, "--seed");
        var seed = seedAt >= 0 && seedAt + 1 < args.Length && int.TryParse(args[seedAt + 1], CultureInfo.InvariantCulture, out var s)
            ? s
            : 7;

        var dataDir = Directory.CreateTempSubdirectory("delvora-bench-hours-");
        var frame = 0;
        var start = DateTimeOffset.UnixEpoch;
        var log = new ConsoleLog(LogLevel.Warning);
        var platform = new RaylibPlatform(dataDir.FullName, windowed: false, dev: false, () => start.AddSeconds(frame * (double)STEP));
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        var app = new GameApp(new GameOptions
        {
            Platform = platform,
            Store = new MemoryKeyValueStore(),
            ResourcesRoot = resources,
            Log = log,
            Seed = seed,
            Services = Delvora.Desktop.Services.DesktopServices.Create(platform, log, headless: true, resources, null).Services,
        });
        AutoPlayer.Attach(app);

        var seconds = new double[hours];
        Console.WriteLine($"simulation-hours: seed {seed}, {hours} game hours at a 1/60 s step");
        for (var hour = 0; hour < hours; hour++)
        {
            var gen2 = GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            var allocated = GC.GetTotalAllocatedBytes();
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < FRAMES_PER_HOUR; i++, frame++)
            {
                app.Step(STEP);
            }

            seconds[hour] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
            var map = app.Scene.FindFirst<Map>();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  hour {hour + 1}: {seconds[hour]:0.00} s wall, {cpu:0.00} s CPU, level {OMBehaviour.DATAMANAGER.GetLevel()}, " +
                $"workers {app.Scene.FindAll<Character>().Count}, columns left {map?.GetCubes().Count ?? 0}, " +
                $"{(GC.GetTotalAllocatedBytes() - allocated) / 1e6:0} MB allocated, gen2 {GC.CollectionCount(2) - gen2}, " +
                $"GC pauses {(GC.GetTotalPauseDuration() - paused).TotalSeconds:0.00} s"));
        }

        app.Quit();
        dataDir.Delete(recursive: true);
        var late = hours >= 4 ? seconds[3..].Max() : seconds[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulation-hours: hour 1 {seconds[0]:0.00} s, slowest from hour {Math.Min(hours, 4)} {late:0.00} s, ratio {late / seconds[0]:0.00}"));
    }
}
