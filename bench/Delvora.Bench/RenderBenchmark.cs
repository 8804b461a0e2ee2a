using System.Diagnostics;
using System.Numerics;
using Delvora.Desktop;
using Delvora.Desktop.Rendering;
using Delvora.Desktop.UI;
using Delvora.Desktop.Window;
using Delvora.Engine.Rendering;
using Delvora.Hud;
using Delvora.SceneSetup;
using Raylib_cs;

namespace Delvora.Bench;

/// <summary>The game as it plays against its floor, interleaved round by round in one run, in the game's window size
/// and anti-aliasing:
/// <list type="bullet">
/// <item>game: the desktop's own frame (<see cref="GameFrame"/>: sky, world, house, 200 workers, shadows, effects,
/// HUD, with the game step run while it is presented) on the 70 x 70 world at the farthest zoom;</item>
/// <item>floor: the same view's visible surface (no face a neighbour hides, no bottoms, coplanar runs merged) baked
/// once into one mesh with the same shader, plus the ground and the sky;</item>
/// <item>sky: the sky alone.</item>
/// </list>
/// Each mode first runs unmeasured for about a second. Then the cost of the terrain update for single mined columns.
/// Ends with the line "render: game X ms, floor Y ms, sky Z ms, ratio R, fps F" (medians; R = X / Y; F = 1000 / X).
/// Run under a display with vsync off: `xvfb-run -a -s "-screen 0 1280x1440x24" dotnet run -c Release
/// --project bench/Delvora.Bench -- render [rounds]`.</summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int WARMUP_RUN = 150;
    private const int WARMUP = 5;
    private const int FRAMES = 30;
    private const float STEP = 1f / 60f;

    public string Name => "render";

    public string Description => "[rounds] [--quality auto|low|high] [--shots DIR] [--zoom N] [--fxaa]: the game's frame (200 workers, farthest zoom, HUD) against its terrain floor and the sky";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(1, r) : 6;
        var q = Array.IndexOf(args, "--quality");
        var quality = RenderSettings.Parse(q >= 0 && q + 1 < args.Length ? args[q + 1] : null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var msaa = RenderSettings.OpenWindow(quality, 0, DesktopWindow.DEFAULT_WIDTH, DesktopWindow.DEFAULT_HEIGHT,
            "Delvora render benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            var d = Array.IndexOf(args, "--shots");
            var z = Array.IndexOf(args, "--zoom");
            var zoom = z >= 0 && z + 1 < args.Length && int.TryParse(args[z + 1], out var n) ? n : MenuGame.MAX_ZOOM;
            var fxaa = args.Contains("--fxaa");
            Measure(rounds, RenderSettings.Describe(msaa) + (fxaa ? ", FXAA" : ""), d >= 0 && d + 1 < args.Length ? args[d + 1] : null,
                zoom, fxaa);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <param name="shots">A folder to save one picture of each mode in, from the first round.</param>
    /// <param name="zoom">Zoom steps out from the nearest (the farthest by default).</param>
    private static void Measure(int rounds, string setup, string? shots, int zoom, bool fxaa)
    {
        var (app, spawned, _) = SimulationBenchmark.Start(200, windowed: true);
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
        renderer.Fxaa.Enabled = fxaa;
        using var ui = new UiRenderer(Path.Combine(AppContext.BaseDirectory, "resources"));
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        renderer.Collect(app.Scene, 0f);
        var view = ViewSetup.From(WorldRenderer.FindCamera(app.Scene), w, h, Vector3.Zero);
        var (grid, columns) = CaptureGrid(app.Scene);
        var quads = new List<SurfaceQuad>();
        new TerrainMesher().Build(grid, -64, -64, 128, 128, quads);
        using var floor = new SurfaceMesh(quads);
        using var terrainShader = new WorldShader(SurfaceKind.Terrain);
        using var groundShader = new WorldShader(SurfaceKind.Ground);
        using var ground = new BoxBatch();
        foreach (var rd in app.Scene.FindAll<Renderer>())
        {
            if (rd.Mesh == MeshNames.PLANE && rd.Materials.Length > 0)
            {
                ground.Add(WorldRenderer.GroundSlab * rd.Transform.LocalToWorld,
                    rd.Materials[0].Color, SurfaceKind.Ground, rd.Materials[0].Tiling.X);
            }
        }

        ground.Bake(view.Position);
        var frame = new GameFrame(renderer, ui, app.Scene, () =>
        {
            app.Step(STEP);
            return app.Scene.Clock.DeltaTime;
        });
        var modes = new (string Name, Action Draw, Action End, List<double> Times)[]
        {
            ("game", () => frame.Draw(w, h, STEP), () => frame.End(w, h), []),
            ("floor", () =>
            {
                renderer.DrawSky(w, h);
                view.Begin3D();

                // The sky is handed on to be rasterised while the terrain is set up, as the game's frame does.
                GlFlush.Now();
                terrainShader.Apply(renderer.Light, view.Position);
                floor.Draw(terrainShader.Material);
                groundShader.Apply(renderer.Light, view.Position);
                ground.Draw(groundShader.Material);
                ViewSetup.End3D();
            }, Raylib.EndDrawing, []),
            ("sky", () => renderer.DrawSky(w, h), Raylib.EndDrawing, []),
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

        var parts = Breakdown(app, renderer, ui, w, h);
        var update = MeasureTerrainUpdates(grid, columns);
        var game = Median(modes[0].Times);
        var floorMs = Median(modes[1].Times);
        var sky = Median(modes[2].Times);
        Console.WriteLine($"render: {spawned} workers, {columns.Count} columns, floor {floor.QuadCount} quads, {w}x{h}, " +
                          $"{setup}, {rounds} x {FRAMES} frames each, interleaved");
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
            if (pass != WorldRenderer.Passes.Sky)
            {
                passes[(int)pass].Add(Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds);
            }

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
            renderer.Draw(app.Scene, w, h, app.Scene.Clock.DeltaTime);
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
            Enum.GetValues<WorldRenderer.Passes>().Skip(1).Select(p => $"{p.ToString().ToLowerInvariant()} {Median(passes[(int)p]):F2} ms")));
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
            if (rd.Mesh != MeshNames.COLUMN || !rd.Visible || rd.Materials.Length == 0)
            {
                continue;
            }

            var m = rd.Transform.LocalToWorld;
            if (m.M22 <= 0.001f)
            {
                continue;
            }

            var tiling = rd.Materials.Length > 1 && rd.Materials[1].Tiling.Y > 0f ? rd.Materials[1].Tiling.Y : m.M22;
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
