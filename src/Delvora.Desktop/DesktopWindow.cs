using System.Globalization;
using System.Numerics;
using Delvora.Desktop.Cli;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Rendering;
using Delvora.Desktop.Ui;
using Delvora.Engine.Input;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.SceneSetup;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>The game in a native window: input, overlays, one game step per frame, then world, HUD, overlays and the
/// store's notices. Closing the window quits the game; minimising it or taking the focus away pauses it.</summary>
public sealed class DesktopWindow
{
    public const int DEFAULT_WIDTH = 624;
    public const int DEFAULT_HEIGHT = 1344;

    private readonly CommandLine _cl;
    private readonly string _resourcesRoot;
    private readonly QuitSignal _quit = new();
    private ulong? _shownCoins;
    private bool _msaa;
    private string _coinsText = string.Empty;

    public DesktopWindow(CommandLine cl, string resourcesRoot)
    {
        _cl = cl;
        _resourcesRoot = resourcesRoot;
    }

    /// <summary>Returns the process exit code.</summary>
    public int Run()
    {
        var dataDir = DataFolder.Resolve(_cl.DataDir);
        OpenedStore? opened = null;
        if (!_cl.Demo)
        {
            var (store, refusal) = StoreOpener.Open(dataDir, new ConsoleLog());
            if (store is null)
            {
                Console.Error.WriteLine(refusal);
                FatalScreen.Show(refusal!, _cl.ScreenshotFile, _cl.Seconds ?? 1f);
                return 3;
            }

            opened = store;
        }

        using var _ = opened;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // MSAA only where the GL is not a software one; there FXAA while frames leave room for it.
        _msaa = RenderSettings.OpenWindow(RenderQuality.Auto, ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow, DEFAULT_WIDTH,
            DEFAULT_HEIGHT, "Delvora");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("cannot open a window (is there a display?)");
            return 1;
        }

        try
        {
            FitToMonitor();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            Raylib.SetWindowMinSize(240, 400);
            return Loop(dataDir, opened);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop(string dataDir, OpenedStore? opened)
    {
        using var renderer = new WorldRenderer(new ConsoleLog());
        renderer.Fxaa.Automatic = !_msaa;
        using var ui = new UiRenderer(_resourcesRoot);
        var log = new ConsoleLog();
        var seed = _cl.Seed ?? (_cl.ScreenshotFile is not null ? 1 : Environment.TickCount & 0x7fffffff);
        GameApp? app = null;
        Scene scene;
        var platform = new RaylibPlatform(dataDir, windowed: true, _cl.Dev);
        var (services, overlays) = _cl.Demo
            ? (new PlatformServices(), new DesktopOverlays())
            : Services.DesktopServices.Create(platform, log, headless: false, _resourcesRoot, _cl.AnalyticsUrl);
        using var audio = services.Get<Services.RaylibAudioBackend>();
        foreach (var adOverlay in overlays.All.OfType<Services.LocalAdOverlay>())
        {
            adOverlay.Font = ui.Fonts.Bold;
        }

        foreach (var toasts in overlays.All.OfType<Services.NotificationToasts>())
        {
            toasts.Font = ui.Fonts.Bold;
        }

        if (_cl.Demo)
        {
            scene = new Scene(new GameClock(), new GameRandom(seed), log);
            DemoWorld.Build(scene, seed);
        }
        else
        {
            app = new GameApp(new GameOptions
            {
                Platform = platform,
                Store = opened!.Store,
                ResourcesRoot = _resourcesRoot,
                Log = log,
                Seed = seed,
                Services = services,
            });
            scene = app.Scene;
        }

        var shake = services.Get<Services.CameraShake>();
        using var input = new DesktopInput();
        BindCameraKeys(input);
        BindBoostKeys(input);
        BindPanelKeys(input);
        var paused = false;
        var everFocused = false;
        var played = 0f;
        var frames = 0;
        var shotSeconds = _cl.Seconds ?? CommandLine.DEFAULT_SCREENSHOT_SECONDS;
        IReadOnlyList<string> notices = opened?.Notices ?? [];
        var noticesAge = 0f;
        while (!Raylib.WindowShouldClose() && !_quit.Requested)
        {
            var dt = Raylib.GetFrameTime();
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleFullscreen();
            }

            // Focus is only lost once it was had: a window that never got it (no window manager) keeps playing.
            var focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            var shouldPause = Raylib.IsWindowMinimized() || (everFocused && !focused);
            if (shouldPause != paused && _cl.ScreenshotFile is null)
            {
                paused = shouldPause;
                if (app is not null)
                {
                    app.Pause(paused);
                }
            }

            input.Poll(scene.GetSystem<PointerRouter>(), overlays.CapturesInput || paused);
            foreach (var overlay in overlays.All)
            {
                overlay.Update(dt);
            }

            if (!paused)
            {
                if (app is not null)
                {
                    app.Step(dt);
                }
                else
                {
                    scene.Step(dt);
                }
            }

            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(renderer.SkyBottom);
            renderer.ShakePixels = shake?.Offset(dt, h) ?? System.Numerics.Vector2.Zero;
            renderer.Draw(scene, w, h, paused ? 0f : scene.Clock.DeltaTime);
            ui.Draw(scene, w, h);
            if (scene.FindFirst<UiCanvas>() is null)
            {
                DrawStatusLine(ui.Fonts.Bold, scene, w, h);
            }

            foreach (var overlay in overlays.All)
            {
                overlay.Draw(w, h);
            }

            noticesAge += dt;
            if (opened is not null && noticesAge > 0.5f)
            {
                notices = opened.Notices;
                noticesAge = 0f;
            }

            NoticeBanner.Draw(ui.Fonts.Bold, notices, w, h);
            frames++;
            played += dt;
            if (_cl.ScreenshotFile is not null && played >= shotSeconds && frames >= 3)
            {
                var ok = SaveScreenshot(_cl.ScreenshotFile);
                Raylib.EndDrawing();
                app?.Quit();
                return ok ? 0 : 1;
            }

            Raylib.EndDrawing();
        }

        app?.Quit();
        return 0;
    }

    private static bool SaveScreenshot(string file)
    {
        if (ScreenshotFile.Prepare(file, Console.Error) is not { } full)
        {
            return false;
        }

        // Draws still waiting in raylib's batch (the HUD, overlays) are not on screen until it is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"cannot write the screenshot {full}");
                return false;
            }

            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The balance line, until the HUD draws its own.</summary>
    private void DrawStatusLine(Font font, Scene scene, int w, int h)
    {
        var coins = GameSnapshot.Coins(scene);
        if (coins is null)
        {
            return;
        }

        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            _coinsText = coins.Value.ToString("N0", CultureInfo.CurrentCulture) + " coins";
        }

        var size = MathF.Max(18f, h * 0.03f);
        var text = _coinsText;
        var measure = Raylib.MeasureTextEx(font, text, size, 1f);
        var pos = new Vector2((w - measure.X) / 2f, h * 0.04f);
        Raylib.DrawTextEx(font, text, pos + new Vector2(2, 2), size, 1f, new Color(0, 0, 0, 120));
        Raylib.DrawTextEx(font, text, pos, size, 1f, Color.White);
    }

    /// <summary>Keeps the portrait window inside the monitor's height.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(monitor);
        var mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0)
        {
            return;
        }

        var scale = MathF.Min(1f, MathF.Min(mh * 0.9f / DEFAULT_HEIGHT, mw * 0.9f / DEFAULT_WIDTH));
        if (scale < 1f)
        {
            var w = (int)(DEFAULT_WIDTH * scale);
            var h = (int)(DEFAULT_HEIGHT * scale);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
        }
    }

    /// <summary>B takes the speed boost, 1 to 3 the offers shown from the top, Space dismisses the banner (Enter too,
    /// see <see cref="BindPanelKeys"/>).</summary>
    private static void BindBoostKeys(DesktopInput input)
    {
        static MenuGame? Menu() => OMBehaviour.GAME?.menuGame;
        input.Bind(KeyboardKey.B, () => BoostControls.TakeSpeedBoost(Menu()));
        KeyboardKey[] offers = [KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three];
        for (var i = 0; i < offers.Length; i++)
        {
            var index = i;
            input.Bind(offers[i], () => BoostControls.TakeOffer(Menu(), index));
        }

        input.Bind(KeyboardKey.Space, () => BoostControls.DismissBanner(Menu()));
    }

    /// <summary>Enter dismisses the milestone banner when it is up and otherwise presses the open panel's first button
    /// (not while the settings panel is open); Esc closes the settings panel, else the reward tree, or takes the plain
    /// offline amount.</summary>
    private static void BindPanelKeys(DesktopInput input)
    {
        foreach (var key in new[] { KeyboardKey.Enter, KeyboardKey.KpEnter })
        {
            input.Bind(key, () =>
            {
                if (!Raylib.IsKeyDown(KeyboardKey.LeftAlt) && !Raylib.IsKeyDown(KeyboardKey.RightAlt)
                    && Delvora.Services.OMManager.instance?.settingManager?.IsShown != true
                    && !BoostControls.DismissBanner(OMBehaviour.GAME?.menuGame))
                {
                    OMBehaviour.GAME?.ConfirmPanel();
                }
            });
        }

        // The settings panel is drawn over every other panel: Esc closes it first.
        input.Bind(KeyboardKey.Escape, () =>
        {
            if (Delvora.Services.OMManager.instance?.settingManager?.Close() != true)
            {
                OMBehaviour.GAME?.CancelPanel();
            }
        });
    }

    /// <summary>The camera buttons' actions on the keyboard and the wheel: + and - (or the wheel) step the zoom, R turns
    /// the view.</summary>
    private static void BindCameraKeys(DesktopInput input)
    {
        static MenuGame? Menu() => OMBehaviour.GAME?.menuGame;
        foreach (var key in new[] { KeyboardKey.Equal, KeyboardKey.KpAdd })
        {
            input.Bind(key, () => Menu()?.ZoomIn());
        }

        foreach (var key in new[] { KeyboardKey.Minus, KeyboardKey.KpSubtract })
        {
            input.Bind(key, () => Menu()?.ZoomOut());
        }

        input.Bind(KeyboardKey.R, () => Menu()?.Rotate());
        input.Wheel = wheel =>
        {
            if (wheel > 0)
            {
                Menu()?.ZoomIn();
            }
            else
            {
                Menu()?.ZoomOut();
            }
        };
    }
}
