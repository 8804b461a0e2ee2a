using System.Diagnostics;
using System.Globalization;
using Delvora.Desktop.Rendering;
using Delvora.Desktop.UI;
using Delvora.Desktop.Window;
using Delvora.Hud;
using Delvora.Setup;
using Raylib_cs;

namespace Delvora.Bench;

/// <summary>The window's frame in the three settings its budgets are set for, each in a window of its own:
/// <list type="bullet">
/// <item>near: the default window on a fresh game at the nearest zoom;</item>
/// <item>far: the default window with 200 workers at the farthest zoom;</item>
/// <item>full: 1920 x 1600 with 400 workers at the nearest zoom.</item>
/// </list>
/// For each, the median of the whole frame (<see cref="GameFrame"/>, the game step running on another thread while it
/// is presented), then each pass of it timed to the end of its GL work: the world's passes, the HUD and the present.
/// Times are the drawing thread's own CPU time, which a loaded machine does not stretch (its wall time is shown too).
/// Ends with "frame: near X ms, far Y ms, full Z ms". Run with `LP_NUM_THREADS=0` (the calling thread rasterises alone,
/// so its CPU time is all the drawing costs) under a display large enough for the full screen:
/// `LP_NUM_THREADS=0 xvfb-run -a -s "-screen 0 2000x1700x24" dotnet run -c Release --project bench/Delvora.Bench -- frames`.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const int WARMUP = 150;
    private const float STEP = 1f / 60f;

    private static readonly Setting[] Settings =
    [
        new("near", WindowPlacement.DEFAULT_WIDTH, WindowPlacement.DEFAULT_HEIGHT, 0, 0),
        new("far", WindowPlacement.DEFAULT_WIDTH, WindowPlacement.DEFAULT_HEIGHT, 200, MenuGame.MAX_ZOOM),
        new("full", 1920, 1600, 400, 0),
    ];

    public string Name => "frames";

    public string Description => "[frames] [--only near|far|full]: one-thread milliseconds of the window's frame and of each " +
                                 "pass, default window near and far, and 1920 x 1600 with 400 workers";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? Math.Max(10, f) : 180;
        var only = Array.IndexOf(args, "--only") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        Console.WriteLine("frames: " + RasterThreads.Choose(WindowPlacement.DEFAULT_WIDTH, WindowPlacement.DEFAULT_HEIGHT,
            WindowState.FRAME_CAP_DEFAULT));
        var results = new List<(string Name, double Ms)>();
        foreach (var setting in Settings.Where(s => only is null || s.Name == only))
        {
            results.Add((setting.Name, Measure(setting, frames)));
        }

        Console.WriteLine("frame: " + string.Join(", ", results.Select(r =>
            string.Create(CultureInfo.InvariantCulture, $"{r.Name} {r.Ms:F2} ms"))));
    }

    /// <summary>Opens the setting's window, plays its game and returns the median frame.</summary>
    private static double Measure(Setting setting, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var msaa = RenderSettings.OpenWindow(RenderQuality.Auto, 0, setting.Width, setting.Height, "Delvora frame benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            var (app, spawned, _) = SimulationBenchmark.Start(setting.Workers, windowed: true);
            var menu = app.Scene.FindFirst<MenuGame>();
            for (var z = 0; z < setting.Zoom; z++)
            {
                menu?.ZoomOut();
            }

            using var renderer = new WorldRenderer();
            renderer.Fxaa.Mode = RenderSettings.Smoothing(RenderQuality.Auto, msaa);
            using var ui = new UiRenderer(Path.Combine(AppContext.BaseDirectory, "resources"));
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            var frame = new GameFrame(renderer, ui, app.Scene, () =>
            {
                app.Step(STEP);
                return app.Scene.Clock.DeltaTime;
            });
            for (var n = 0; n < WARMUP; n++)
            {
                Raylib.BeginDrawing();
                renderer.ClearForFrame();
                frame.Draw(w, h, STEP);
                frame.End(w, h);
            }

            var whole = new List<double>();
            var wall = new List<double>();
            for (var n = 0; n < frames; n++)
            {
                var cpu = ThreadCpu.Milliseconds();
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                renderer.ClearForFrame();
                frame.Draw(w, h, STEP);
                frame.End(w, h);
                wall.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                whole.Add(ThreadCpu.Milliseconds() - cpu);
            }

            var passes = Passes(app, renderer, ui, w, h, frames / 2);
            var median = Median(whole);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{setting.Name}: {w}x{h}, {spawned} workers, zoom {setting.Zoom}, {RenderSettings.Describe(msaa)}, " +
                $"{renderer.Fxaa.Describe()}; {renderer.BoxCount} boxes"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  game frame median {median:F2} ms, p95 {Percentile(whole, 0.95):F2} ms over {frames} frames " +
                $"(wall time median {Median(wall):F2} ms, p95 {Percentile(wall, 0.95):F2} ms)"));
            Console.WriteLine("  by pass (each finished, medians): " + string.Join(", ",
                passes.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {Median(p.Value):F2} ms"))));
            app.Quit();
            return median;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Each pass of the frame timed up to the end of its GL work, the game step outside the timing.</summary>
    private static unsafe Dictionary<string, List<double>> Passes(GameApp app, WorldRenderer renderer, UiRenderer ui, int w,
        int h, int frames)
    {
        var address = GlLibrary.Find("glFinish");
        var finish = address != 0 ? (delegate* unmanaged<void>)address : throw new InvalidOperationException("no glFinish in the GL library");
        var times = new Dictionary<string, List<double>>();
        var mark = 0.0;

        void Done(string name)
        {
            Rlgl.DrawRenderBatchActive();
            finish();
            var now = ThreadCpu.Milliseconds();
            if (!times.TryGetValue(name, out var list))
            {
                times[name] = list = [];
            }

            list.Add(now - mark);
            mark = now;
        }

        renderer.PassDone = pass => Done(pass.ToString().ToLowerInvariant());
        for (var f = 0; f < frames; f++)
        {
            app.Step(STEP);
            renderer.Prepare(app.Scene, w, h, app.Scene.Clock.DeltaTime);
            ui.Prepare(app.Scene, w, h);
            Raylib.BeginDrawing();
            mark = ThreadCpu.Milliseconds();
            renderer.ClearForFrame();
            Done("clear");
            renderer.DrawPrepared(w, h, ui.Covered);
            Done("world rest");
            ui.DrawPrepared(w, h);
            Done("hud");
            Raylib.EndDrawing();
            Done("present");
        }

        renderer.PassDone = null;
        return times;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double q)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? 0 : s[Math.Min(s.Length - 1, (int)(q * (s.Length - 1) + 0.5))];
    }

    private sealed record Setting(string Name, int Width, int Height, int Workers, int Zoom);
}
