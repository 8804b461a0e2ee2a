using System.Diagnostics;
using System.Globalization;
using Delvora.Desktop.UI;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Storage;
using Delvora.Setup;
using Raylib_cs;

namespace Delvora.Bench;

/// <summary>
/// Cost of the HUD's polling: the thirteen upgrade buttons and the tabs refreshing ten times a second and the two
/// coin texts every frame, in a game whose numbers do not change (the steady state of a player watching). Prints the
/// median frame time of a game with the HUD against the same game without it, and the bytes allocated per frame.
/// With <c>--screenshot FILE.png [--size WxH] [--tab N]</c> it opens a window instead, draws the HUD over a plain sky
/// (scrolled to tab N) and saves a picture.
/// </summary>
public sealed class HudBenchmark : IBenchmark
{
    public string Name => "hud";

    public string Description => "HUD polling cost per frame (ms, bytes); --screenshot FILE.png [--size WxH] [--tab N]";

    public void Run(string[] args)
    {
        var shot = Option(args, "--screenshot");
        if (shot is not null)
        {
            var tab = int.Parse(Option(args, "--tab") ?? "0", CultureInfo.InvariantCulture);
            Screenshot(shot, Option(args, "--size") ?? "624x1344", tab);
            return;
        }

        const int frames = 6000;
        var withHud = Measure(frames, hud: true);
        var without = Measure(frames, hud: false);
        var hudMs = withHud.MedianMs - without.MedianMs;
        Console.WriteLine($"frames: {frames} at 60 fps");
        Console.WriteLine($"median frame, game with HUD:    {withHud.MedianMs:F4} ms");
        Console.WriteLine($"median frame, game without HUD: {without.MedianMs:F4} ms");
        Console.WriteLine($"HUD share of a frame:           {hudMs:F4} ms (budget 0.2 ms)");
        Console.WriteLine($"mean HUD cost per frame:        {withHud.MeanMs - without.MeanMs:F4} ms");
        Console.WriteLine($"allocated per frame with HUD:   {withHud.BytesPerFrame:F1} bytes (steady state)");
    }

    private static (double MedianMs, double MeanMs, double BytesPerFrame) Measure(int frames, bool hud)
    {
        var app = NewApp(new BenchPlatform(1248, 2688));
        if (!hud)
        {
            foreach (var canvas in app.Scene.FindAll<Engine.UI.UiCanvas>())
            {
                canvas.GameObject.SetActive(false);
            }
        }

        for (var i = 0; i < 600; i++)
        {
            app.Step(1f / 60f);
        }

        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            app.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[frames / 2], times.Average(), bytes / (double)frames);
    }

    private static void Screenshot(string file, string size, int tab)
    {
        var parts = size.Split('x');
        var w = int.Parse(parts[0], CultureInfo.InvariantCulture);
        var h = int.Parse(parts[1], CultureInfo.InvariantCulture);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "Delvora HUD");
        var app = NewApp(new BenchPlatform(w, h));
        var ui = new UiRenderer(ResourcesRoot);
        for (var frame = 0; frame < 150; frame++)
        {
            app.Step(1f / 60f);
            if (frame == 60 && tab > 0)
            {
                // Scrolls the bar as a tap on that tab's header would.
                var tabs = app.Scene.FindFirst<Hud.MenuGame>()!.GetTabs();
                tabs[Math.Min(tab, tabs.Count - 1)].bt.Click();
            }

            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(120, 190, 245, 255), new Color(214, 236, 250, 255));
            Raylib.DrawRectangle(0, h / 2, w, h / 2, new Color(112, 168, 82, 255));
            ui.Draw(app.Scene, w, h);
            Raylib.EndDrawing();
        }

        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        ui.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine($"saved {file} ({w}x{h})");
    }

    private static GameApp NewApp(IPlatform platform)
    {
        var store = new MemoryKeyValueStore();
        // A player some minutes into the first world: a balance that affords a few upgrades, one bought level.
        store.SetString("COINS1", "1234");
        store.SetString("COINSTOTAL1", "5678");
        store.SetInt("workers-nb1", 3);
        return new GameApp(new GameOptions
        {
            Platform = platform,
            Store = store,
            ResourcesRoot = ResourcesRoot,
            Log = new MemoryLog(),
            Seed = 7,
        });
    }

    private static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
