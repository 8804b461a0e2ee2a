using System.Diagnostics;
using System.Numerics;
using Delvora.Desktop;
using Delvora.Desktop.Rendering;
using Delvora.Desktop.UI;
using Delvora.Desktop.Window;
using Delvora.Engine.Rendering;
using Delvora.Hud;
using Delvora.Setup;
using Raylib_cs;

namespace Delvora.Bench;

/// <summary>The game as it plays against its floor, interleaved round by round in one run, in the window's size and
/// with the anti-aliasing and smoothing the window would choose on this GL:
/// <list type="bullet">
/// <item>game: the desktop's own frame (<see cref="GameFrame"/>: world, house, workers, shadows, effects, sky, HUD,
/// with the game step run while it is presented) on the 70 x 70 world at the farthest zoom;</item>
/// <item>floor: the game's own settled terrain and ground alone, drawn as its frame draws them (no sky, HUD or
/// figures);</item>
/// <item>sky: the sky alone, over an empty world.</item>
/// </list>
/// Each mode first runs unmeasured for a fixed count of frames. Then the cost of the terrain update for single mined
/// columns. Ends with the line "render: game X ms, floor Y ms, sky Z ms, ratio R, fps F" (medians; R = X / Y;
/// F = 1000 / X). Run under a display with vsync off: `xvfb-run -a -s "-screen 0 2000x1700x24" dotnet run -c Release
/// --project bench/Delvora.Bench -- render [rounds]`; `LP_NUM_THREADS=0` draws on the calling thread alone, so that
/// its milliseconds are CPU time per frame.</summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int WARMUP_RUN = 150;
    private const int WARMUP = 5;
    private const int FRAMES = 30;
    private const float STEP = 1f / 60f;
    private const int DEFAULT_WORKERS = 200;

    public string Name => "render";

    public string Description => "[rounds] [--quality auto|low|high] [--size WxH] [--workers N] [--shots DIR] [--zoom N]: " +
                                 "the window's frame (200 workers, farthest zoom, HUD) against its terrain and ground alone, and the sky";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(1, r) : 6;
        var quality = RenderSettings.Parse(Option(args, "--quality"));
        var (width, height) = (DesktopWindow.DEFAULT_WIDTH, DesktopWindow.DEFAULT_HEIGHT);
        if (Option(args, "--size") is { } size)
        {
            var parts = size.Split('x', 'X');
            if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height) || width < 1 || height < 1)
            {
                throw new ArgumentException($"--size takes WIDTHxHEIGHT, not '{size}'");
            }
        }

        var workers = int.TryParse(Option(args, "--workers"), out var n) ? Math.Max(0, n) : DEFAULT_WORKERS;
        var zoom = int.TryParse(Option(args, "--zoom"), out var z) ? z : MenuGame.MAX_ZOOM;
        // The window's own choice of a software GL's threads, unless LP_NUM_THREADS says otherwise.
        Console.WriteLine("render: " + RasterThreads.Choose(width, height, WindowState.FRAME_CAP_DEFAULT));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var msaa = RenderSettings.OpenWindow(quality, 0, width, height, "Delvora render benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            Measure(rounds, RenderSettings.Describe(msaa), RenderSettings.Smoothing(quality, msaa), Option(args, "--shots"),
                zoom, workers);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <param name="shots">A folder to save one picture of each mode in, from the first round.</param>
    /// <param name="zoom">Zoom steps out from the nearest (the farthest by default).</param>
    private static void Measure(int rounds, string setup, SmoothingMode smoothing, string? shots, int zoom, int workers)
    {
        var (app, spawned, _) = SimulationBenchmark.Start(workers, windowed: true);
        var menu = app.Scene.FindFirst<MenuGame>();
        for (var i = 0; i < zoom; i++)
        {
            menu?.ZoomOut();
        }

        for (var i = 0; i < 120; i++)
        {
            app.Step(STEP);
        }

        using var renderer = new WorldRenderer();
        renderer.Fxaa.Mode = smoothing;
        using var ui = new UiRenderer(Path.Combine(AppContext.BaseDirectory, "resources"));
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var (grid, columns) = CaptureGrid(app.Scene);
        var frame = new GameFrame(renderer, ui, app.Scene, () =>
        {
            app.Step(STEP);
            return app.Scene.Clock.DeltaTime;
        });
        var modes = new (string Name, Action Draw, Action End, List<double> Times)[]
        {
            ("game", () => frame.Draw(w, h, STEP), () => frame.End(w, h), []),
            ("floor", () => renderer.DrawTerrainAndGround(renderer.LastView), Raylib.EndDrawing, []),
            ("sky", () =>
            {
                renderer.LastView.Begin3D();
                renderer.DrawSky(renderer.LastView);
                ViewSetup.End3D();
            }, Raylib.EndDrawing, []),
        };

        // As in a windowed run's summary, about the first second is left out: the game's code runs in its first,
        // unoptimised compilation until the runtime has recompiled what is hot. A count of frames, not a time, so that
        // the game is in the same state in every run.
        foreach (var mode in modes)
        {
            for (var f = 0; f < WARMUP_RUN; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(renderer.SkyBottom);
                mode.Draw();
                mode.End();
            }
        }

        var sw = new Stopwatch();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var mode in modes)
            {
                for (var f = 0; f < WARMUP + FRAMES; f++)
                {
                    sw.Restart();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(renderer.SkyBottom);
                    mode.Draw();
                    if (shots is not null && round == 0 && f == WARMUP + FRAMES - 1)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Directory.CreateDirectory(shots);
                        var image = Raylib.LoadImageFromScreen();
                        Raylib.ExportImage(image, Path.Combine(shots, $"render-{mode.Name}.png"));
                        Raylib.UnloadImage(image);
                    }

                    mode.End();
                    if (f >= WARMUP)
                    {
                        mode.Times.Add(sw.Elapsed.TotalMilliseconds);
                    }
                }
            }
        }

        var smoothed = renderer.Fxaa.Describe();
        var parts = Breakdown(app, renderer, ui, w, h);
        var update = MeasureTerrainUpdates(grid, columns);
        var game = Median(modes[0].Times);
        var floorMs = Median(modes[1].Times);
        var sky = Median(modes[2].Times);
        Console.WriteLine($"render: {spawned} workers, {columns.Count} columns, {w}x{h}, {setup}, {smoothed}, " +
                          $"{rounds} x {FRAMES} frames each, interleaved");
        foreach (var (name, _, _, times) in modes)
        {
            Console.WriteLine($"  {name,-6} median {Median(times),7:F2} ms   p95 {Percentile(times, 0.95),7:F2} ms");
        }

        Console.WriteLine($"  game frame by part (GL finished after each, medians): step {parts.Step:F2} ms, " +
                          $"world {parts.World:F2} ms, HUD {parts.Hud:F2} ms, present {parts.Present:F2} ms; " +
                          $"collect {parts.Collect:F3} ms; {renderer.BoxCount} boxes, {renderer.ShadowCount} shadows, " +
                          $"{renderer.Terrain?.QuadCount ?? 0} terrain quads of {renderer.Terrain?.ChunkCount ?? 0} chunks in {renderer.Terrain?.MeshCount ?? 0} meshes");
        Console.WriteLine($"  terrain update per mined column (meshing and upload): median {update.Median:F3} ms, " +
                          $"p95 {update.P95:F3} ms, max {update.Max:F3} ms over {update.Count} columns");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"render: game {game:F2} ms, floor {floorMs:F2} ms, sky {sky:F2} ms, ratio {game / floorMs:F2}, fps {1000.0 / game:F1}"));
        app.Quit();
    }

    /// <summary>Where the game's frame goes: each part timed up to the end of its GL work.</summary>
    private static unsafe (double Step, double World, double Hud, double Present, double Collect) Breakdown(GameApp app,
        WorldRenderer renderer, UiRenderer ui, int w, int h)
    {
        var address = GlLibrary.Find("glFinish");
        var finish = address != 0 ? (delegate* unmanaged<void>)address : throw new InvalidOperationException("no glFinish in the GL library");
        var passes = Enum.GetValues<WorldRenderer.Passes>().Select(_ => new List<double>()).ToArray();
        var mark = 0L;
        renderer.PassDone = pass =>
        {
            Rlgl.DrawRenderBatchActive();
            finish();
            var now = Stopwatch.GetTimestamp();
            passes[(int)pass].Add(Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds);
            mark = now;
        };
        List<double> step = [], world = [], hud = [], present = [], collect = [], hudCpu = [], hudFlush = [], bytes = [], hudBytes = [];
        for (var f = 0; f < 60; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            app.Step(STEP);
            var t1 = Stopwatch.GetTimestamp();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(renderer.SkyBottom);
            renderer.Prepare(app.Scene, w, h, app.Scene.Clock.DeltaTime);
            mark = Stopwatch.GetTimestamp();
            renderer.DrawPrepared(w, h);
            Rlgl.DrawRenderBatchActive();
            finish();
            var t2 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            ui.Draw(app.Scene, w, h);
            var t2b = Stopwatch.GetTimestamp();
            hudBytes.Add(GC.GetAllocatedBytesForCurrentThread() - a1);
            Rlgl.DrawRenderBatchActive();
            var t2c = Stopwatch.GetTimestamp();
            finish();
            var t3 = Stopwatch.GetTimestamp();
            hudCpu.Add(Stopwatch.GetElapsedTime(t2, t2b).TotalMilliseconds);
            hudFlush.Add(Stopwatch.GetElapsedTime(t2b, t2c).TotalMilliseconds);
            Raylib.EndDrawing();
            var t4 = Stopwatch.GetTimestamp();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
            renderer.Collect(app.Scene, 0f, renderer.LastView, h);
            var t5 = Stopwatch.GetTimestamp();
            step.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            world.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            hud.Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
            present.Add(Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds);
            collect.Add(Stopwatch.GetElapsedTime(t4, t5).TotalMilliseconds);
        }

        var (cached, direct, redraws) = ui.LayerStats;
        renderer.PassDone = null;
        Console.WriteLine("  world by pass (each finished, medians): " + string.Join(", ",
            Enum.GetValues<WorldRenderer.Passes>().Select(p => $"{p.ToString().ToLowerInvariant()} {Median(passes[(int)p]):F2} ms")));
        Console.WriteLine($"  drawing: HUD calls on the main thread {Median(hudCpu):F2} ms; bytes allocated per drawn frame: " +
                          $"median {Median(bytes):F0}, max {bytes.Max():F0} (HUD median {Median(hudBytes):F0}, max {hudBytes.Max():F0}); HUD items {cached} cached, {direct} drawn each frame, " +
                          $"cache redrawn {redraws} times in all");
        return (Median(step), Median(world), Median(hud), Median(present), Median(collect));
    }

    /// <summary>The settled columns of the scene as a grid, and the cells they stand on.</summary>
    private static (TerrainGrid Grid, List<(int X, int Z)> Cells) CaptureGrid(Delvora.Engine.Scene.Scene scene)
    {
        var grid = new TerrainGrid();
        var cells = new List<(int X, int Z)>();
        foreach (var rd in scene.FindAll<Renderer>())
        {
            // Skips other meshes, hidden columns and those without a material, since Materials[0]
            // gives the colour.
            if (rd.Mesh != MeshNames.COLUMN || !rd.Visible || rd.Materials.Length == 0)
            {
                continue;
            }

            var m = rd.Transform.LocalToWorld;
            // M22 is the vertical scale and serves as the column's height; one scaled down to
            // almost nothing has no surface to draw.
            if (m.M22 <= 0.001f)
            {
                continue;
            }

            // The second material's vertical tiling is used when it is positive; otherwise the
            // height stands in, so a column 3 high with one material gets tiling 3.
            var tiling = rd.Materials.Length > 1 && rd.Materials[1].Tiling.Y > 0f ? rd.Materials[1].Tiling.Y : m.M22;
            // Floor rather than a plain cast, which rounds toward zero: x = -0.5 belongs to cell
            // -1, not 0.
            var cell = ((int)MathF.Floor(m.M41), (int)MathF.Floor(m.M43));
            grid.Set(cell.Item1, cell.Item2, new TerrainColumn(m.M42, m.M22, rd.Materials[0].Color, tiling));
            cells.Add(cell);
        }

        return (grid, cells);
    }

    /// <summary>Mines random columns one at a time (a block off, or the last one away) and times the remeshing of the
    /// chunks each one touches and their upload.</summary>
    private static (double Median, double P95, double Max, int Count) MeasureTerrainUpdates(TerrainGrid source, List<(int X, int Z)> cells)
    {
        using var layer = new TerrainLayer();
        var grid = layer.Tracker.Grid;
        foreach (var (x, z) in cells)
        {
            grid.Set(x, z, source.Get(x, z));
        }

        layer.Rebuild();
        layer.Upload();
        var random = new Random(5);
        var times = new List<double>();
        for (var i = 0; i < Math.Min(300, cells.Count); i++)
        {
            var (x, z) = cells[random.Next(cells.Count)];
            if (grid.Get(x, z) is not { } c)
            {
                continue;
            }

            var start = Stopwatch.GetTimestamp();
            grid.Set(x, z, c.Height > 1f ? c with { Height = c.Height - 1f, Tiling = c.Tiling - 1f } : null);
            layer.Rebuild();
            layer.Upload();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return (Median(times), Percentile(times, 0.95), times.Count == 0 ? 0 : times.Max(), times.Count);
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Nearest rank on a sorted copy, without interpolation. With 180 values, q = 0.5 gives index
    /// 90 (0.5 x 179 + 0.5) and q = 0.95 gives 170 (170.55 cut down). The caller's list keeps its
    /// order.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var s = values.OrderBy(v => v).ToArray();
        return s[Math.Min(s.Length - 1, (int)(q * (s.Length - 1) + 0.5))];
    }
}
