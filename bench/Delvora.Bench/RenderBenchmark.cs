using System.Diagnostics;
using System.Numerics;
using Delvora.Desktop.Rendering;
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Delvora.Bench;

/// <summary>The full 70 x 70 world seen whole, drawn three ways side by side in one run: instanced (the game's
/// renderer, reading the scene each frame), one prebuilt static mesh, and one DrawCube call per column (with the same
/// lit shader for the budget, and with raylib's unlit one for reference); the empty frame is the floor under all.
/// Run under a display with vsync off: `xvfb-run -a -s "-screen 0 1280x1440x24" dotnet run -c Release
/// --project bench/Delvora.Bench -- render [rounds]`.</summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int WARMUP = 5;
    private const int FRAMES = 30;

    public string Name => "render";

    public string Description => "frame time of the whole world: instanced vs one static mesh vs a call per column";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(1, r) : 6;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game window's settings, without vsync.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(600, 1296, "Delvora render benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            Measure(rounds);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Measure(int rounds)
    {
        var scene = new Scene(new GameClock(), new GameRandom(3), new MemoryLog());
        var camera = DemoWorld.Build(scene, 3);
        // Far enough back that the whole grid fits the portrait width (the farthest zoom).
        var pitch = MathF.Atan2(66f, 56f);
        camera.Transform.LocalPosition = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * 215f;
        scene.Step(1f / 60f);

        using var renderer = new WorldRenderer();
        using var staticShader = new WorldShader(instanced: false);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        renderer.Collect(scene, 0f);
        var view = ViewSetup.From(camera, w, h, Vector3.Zero);
        using var baked = CaptureStatic(scene);
        var columns = new List<(Vector3 Center, Vector3 Size, RlColor Color)>();
        foreach (var rd in scene.FindAll<Renderer>())
        {
            if (rd.Mesh == "column")
            {
                var s = rd.Transform.LossyScale;
                var c = rd.Materials[0].Color;
                columns.Add((rd.Transform.Position + new Vector3(0, s.Y / 2, 0), s,
                    new RlColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)));
            }
        }

        var modes = new (string Name, Action Draw, List<double> Times)[]
        {
            ("instanced (scene read each frame)", () =>
            {
                renderer.Collect(scene, 1f / 60f);
                renderer.DrawBatches(view);
            }, []),
            ("one prebuilt static mesh", () =>
            {
                Begin3D(view);
                staticShader.Apply(renderer.Light, view.Position);
                baked.Draw(staticShader.Material);
                End3D();
            }, []),
            ("one DrawCube per column, same shader", () =>
            {
                Begin3D(view);
                staticShader.Apply(renderer.Light, view.Position);
                Raylib.BeginShaderMode(staticShader.Shader);
                foreach (var (center, size, color) in columns)
                {
                    Raylib.DrawCube(center, size.X, size.Y, size.Z, color);
                }

                Raylib.EndShaderMode();
                End3D();
            }, []),
            ("one DrawCube per column, unlit", () =>
            {
                Begin3D(view);
                foreach (var (center, size, color) in columns)
                {
                    Raylib.DrawCube(center, size.X, size.Y, size.Z, color);
                }

                End3D();
            }, []),
            ("sky only (the frame without world)", () => { }, []),
        };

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
                    Raylib.DrawRectangleGradientV(0, 0, w, h, renderer.SkyTop, renderer.SkyBottom);
                    mode.Draw();
                    Raylib.EndDrawing();
                    if (f >= WARMUP)
                    {
                        mode.Times.Add(sw.Elapsed.TotalMilliseconds);
                    }
                }
            }
        }

        Console.WriteLine($"render: {columns.Count} columns, {renderer.InstanceCount} boxes, {baked.VertexCount} static vertices, {w}x{h}, {rounds} x {FRAMES} frames each, interleaved");
        var medians = modes.Select(m => Median(m.Times)).ToArray();
        for (var i = 0; i < modes.Length; i++)
        {
            Console.WriteLine($"  {modes[i].Name,-36} median {medians[i],7:F2} ms   ({medians[i] / medians[1]:F2} x static)");
        }

        var okStatic = medians[0] <= medians[1] * 1.25;
        var okCubes = medians[0] < medians[2];
        Console.WriteLine($"  budget: instanced within 1.25 x static: {(okStatic ? "yes" : "NO")}; faster than a call per column: {(okCubes ? "yes" : "NO")}");
    }

    private static StaticWorldMesh CaptureStatic(Scene scene)
    {
        // The same boxes the instanced path draws, baked once.
        var batch = new InstanceBatch();
        foreach (var rd in scene.FindAll<Renderer>())
        {
            if (rd.Mesh == "column")
            {
                var height = rd.Transform.LossyScale.Y;
                batch.Add(Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * rd.Transform.LocalToWorld, rd.Materials[0].Color,
                    SurfaceKind.Column, rd.Materials.Length > 1 ? rd.Materials[1].Tiling.Y : height);
            }
            else if (rd.Mesh == "voxel")
            {
                batch.Add(rd.Transform.LocalToWorld, rd.Materials[0].Color, SurfaceKind.Voxel);
            }
            else if (rd.Mesh == "plane")
            {
                batch.Add(Matrix4x4.CreateScale(1f, 0.04f, 1f) * Matrix4x4.CreateTranslation(0f, -0.02f, 0f) * rd.Transform.LocalToWorld,
                    rd.Materials[0].Color, SurfaceKind.Ground, rd.Materials[0].Tiling.X);
            }
        }

        return new StaticWorldMesh(batch.Items);
    }

    private static void Begin3D(in ViewSetup view)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D(Vector3.One, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
