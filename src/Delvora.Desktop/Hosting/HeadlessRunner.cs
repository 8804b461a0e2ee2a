/*
 * Plays the game in a plain loop, as fast as the steps run, and prints how it stood at the end as
 * JSON. Run chooses the storage, either a temporary folder with a store in memory or the save in
 * the given folder, and hands it to Play, which builds the app, steps it and reports. The loop
 * counter in Play also drives the game's clock, so simulated time follows the frames run. The exit
 * code is 0 after a run, even one stopped by a signal, 1 when the report file cannot be written
 * and 3 when the store is refused.
 */
using System.Diagnostics;
using System.Text.Json;
using Delvora.Autoplay;
using Delvora.Desktop.Cli;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Setup;

namespace Delvora.Desktop.Hosting;

/// <summary>Runs the game without a window at a fixed step and summarises the run.</summary>
public static class HeadlessRunner
{
    public const float STEP = 1f / 60f;

    /// <summary>
    /// The naming policy covers property names only: dictionary keys such as the worker kind Miner
    /// keep their capitals.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    /// <summary>Returns the process exit code.</summary>
    public static int Run(CommandLine cl, TextWriter output, TextWriter error, string resourcesRoot)
    {
        // Without --data-dir a headless run plays a fresh game in memory and never touches the player's save; what
        // the services write goes to a private folder of this run, removed at the end.
        var log = new CountingLog(new ConsoleLog(LogLevel.Warning));
        var scratch = cl.DataDir is null ? Directory.CreateTempSubdirectory("delvora-headless-") : null;
        try
        {
            OpenedStore? opened = null;
            IKeyValueStore store;
            var dataDir = scratch?.FullName ?? DataFolder.Resolve(cl.DataDir).Save;
            if (scratch is null)
            {
                var (s, refusal) = StoreOpener.Open(dataDir, log);
                if (s is null)
                {
                    error.WriteLine(refusal);
                    return 3;
                }

                opened = s;
                store = s.Store;
            }
            else
            {
                store = new MemoryKeyValueStore();
            }

            // Disposed on leaving the try block, so pending writes are flushed after Play has quit
            // the app. It is null for a run in memory, which using accepts.
            using var _ = opened;
            return Play(cl, output, error, resourcesRoot, log, dataDir, store, opened);
        }
        finally
        {
            if (scratch is not null)
            {
                try
                {
                    // A failure here is only reported; the exit code Play returned still stands.
                    scratch.Delete(recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"cannot remove the run's folder {scratch.FullName}: {e.Message}");
                }
            }
        }
    }

    private static int Play(CommandLine cl, TextWriter output, TextWriter error, string resourcesRoot, CountingLog log,
        string dataDir, IKeyValueStore store, OpenedStore? opened)
    {
        using var quit = new QuitSignal();
        // At least one frame runs: 10 seconds give 600 frames, while 0.01 seconds round to 1 and 0
        // seconds are raised to 1.
        var frames = Math.Max(1, (int)MathF.Round(cl.Seconds!.Value / STEP));
        var frame = 0;
        var start = RaylibPlatform.SystemUtcNow();
        // On a real save the played time never runs ahead of the wall clock: a visit stored in the future would read
        // as negative minutes away at the next start.
        var keepsSave = cl.DataDir is not null;
        // The lambda captures the variable frame, not its value, so each read follows the loop: at
        // frame 90 the clock stands 1.5 seconds after start, however quickly the steps ran.
        var platform = new RaylibPlatform(dataDir, windowed: false, cl.Dev, () =>
        {
            var played = start.AddSeconds(frame * (double)STEP);
            return keepsSave && played > RaylibPlatform.SystemUtcNow() ? RaylibPlatform.SystemUtcNow() : played;
        });
        var seed = cl.Seed ?? 1;
        var app = new GameApp(new GameOptions
        {
            Platform = platform,
            Store = store,
            ResourcesRoot = resourcesRoot,
            Log = log,
            Seed = seed,
            Services = Services.DesktopServices.Create(platform, log, headless: true, resourcesRoot, cl.AnalyticsUrl).Services,
        });

        var autoPlayer = cl.AutoPlay ? AutoPlayer.Attach(app, PlayerModel.Named(cl.Player ?? PlayerModel.Default.name)) : null;
        var times = new double[frames];
        var sw = new Stopwatch();
        // This must advance the frame declared above; a counter local to the loop would leave the
        // game's clock standing still.
        for (frame = 0; frame < frames && !quit.Requested; frame++)
        {
            sw.Restart();
            app.Step(STEP);
            times[frame] = sw.Elapsed.TotalMilliseconds;
        }

        // Stopped early by a signal: the summary covers the frames that ran.
        frames = frame;
        // Drops the slots of frames that did not run, whose zeros would pull the mean and median
        // down. A signal before the first step leaves the array empty, which is why the mean below
        // is guarded against zero frames.
        Array.Resize(ref times, frames);
        autoPlayer?.Snapshot();
        // Read once, since each read builds a new list: stderr and the summary then show the same
        // lines.
        var notices = opened?.Notices ?? [];
        foreach (var notice in notices)
        {
            error.WriteLine(notice);
        }

        var summary = new HeadlessSummary
        {
            Seed = seed,
            Seconds = Math.Round(frames / 60.0, 3),
            Frames = frames,
            Coins = GameSnapshot.Coins(app.Scene),
            Level = GameSnapshot.Level(app.Scene),
            IncomePerSecond = GameSnapshot.IncomePerSecond(app.Scene),
            ColumnsLeft = GameSnapshot.ColumnsLeft(app.Scene),
            Workers = GameSnapshot.WorkersByKind(app.Scene),
            MsPerFrameMean = Math.Round(frames == 0 ? 0 : times.Average(), 4),
            MsPerFrameMedian = Math.Round(Median(times), 4),
            LogErrors = log.Errors,
            Notices = [.. notices],
            AutoPlay = autoPlayer?.Report,
            Offline = Offline(),
        };
        app.Quit();

        var json = JsonSerializer.Serialize(summary, Json);
        output.WriteLine(json);
        if (cl.ReportFile is not null)
        {
            try
            {
                // The full path gives a bare file name a parent folder, the current one, to pass
                // to CreateDirectory.
                var full = Path.GetFullPath(cl.ReportFile);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, json + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"cannot write the report {cl.ReportFile}: {e.Message}");
                return 1;
            }
        }

        return 0;
    }

    /// <summary>The time away this start read, and the offer on screen (which may include one left open before).</summary>
    private static HeadlessSummary.OfflineOffer? Offline() =>
        Frame.OMBehaviour.GAME.menuGift is { consideredMinutes: { } minutes } gift
            ? new HeadlessSummary.OfflineOffer(minutes, gift.IsOpen ? gift.coins : gift.consideredCoins, gift.IsOpen)
            : null;

    public static double Median(double[] values)
    {
        // Sorts a copy, so the caller's array keeps its order. For 4, 1, 3, 2 the middle pair is 2
        // and 3, giving 2.5; an empty array gives 0.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
