using System.Diagnostics;
using Delvora.Desktop.Cli;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Rendering;
using Delvora.Desktop.UI;
using Delvora.Desktop.Window;
using Delvora.Engine.Audio;
using Delvora.Engine.Input;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Setup;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>The game in a native window: the save opened, the log file, the window (<see cref="WindowHost"/>), the
/// game, its services and overlays, then the <see cref="FrameLoop"/> until the window closes.</summary>
public sealed class DesktopWindow
{
    /// <summary>The portrait default window (see <see cref="WindowPlacement"/>).</summary>
    public const int DEFAULT_WIDTH = WindowPlacement.DEFAULT_WIDTH;
    public const int DEFAULT_HEIGHT = WindowPlacement.DEFAULT_HEIGHT;

    private readonly CommandLine _cl;
    private readonly string _resourcesRoot;
    private readonly SaveMigration.Result _folders;
    private readonly StartSteps _steps;
    private readonly QuitSignal _quit = new();

    /// <summary><paramref name="folders"/> are this run's folders, with the note of a save moved into them;
    /// <paramref name="steps"/> the start's steps so far, to which the window's own are added (the line is logged with
    /// the first frame).</summary>
    public DesktopWindow(CommandLine cl, string resourcesRoot, SaveMigration.Result folders, StartSteps? steps = null)
    {
        _cl = cl;
        _resourcesRoot = resourcesRoot;
        _folders = folders;
        _steps = steps ?? StartSteps.FromProcessStart();
    }

    /// <summary>Returns the process exit code.</summary>
    public int Run()
    {
        var folders = _folders.Folders;
        var dataDir = folders.Save;
        OpenedStore? opened = null;
        if (!_cl.Demo)
        {
            var (store, refusal) = StoreOpener.Open(dataDir, new ConsoleLog());
            if (store is null)
            {
                // A second copy (or a save of a newer game) says why and leaves at once: no window waits to be closed.
                // Started from a menu, nobody reads that line: the running copy's window comes to the front instead.
                Console.Error.WriteLine(refusal);
                if (ForwardRequests.Ask(dataDir))
                {
                    Console.Error.WriteLine("delvora: the running game was asked to come to the front");
                }

                return 3;
            }

            opened = store;
        }

        using var _ = opened;
        _steps.Done("store");
        using var fileLog = _cl.Demo ? null : new FileLog(folders.Logs, new ConsoleLog(), RaylibPlatform.SystemUtcNow);
        ILog log = fileLog is not null ? fileLog : new ConsoleLog();
        if (_folders.Note is { } moved)
        {
            fileLog?.Write(LogLevel.Info, "Storage", moved);
        }

        if (RasterThreads.Chosen is { } threads)
        {
            log.Info("Render", threads);
        }
        // The runtime raises this before the stack unwinds, so the log is still open.
        string? crashedLog = null;
        if (fileLog is not null)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                fileLog.Crash(e.ExceptionObject as Exception ?? new InvalidOperationException("unknown failure"));
                CrashNote.Record(dataDir, RaylibPlatform.SystemUtcNow());
            };
            if (CrashNote.Take(dataDir))
            {
                crashedLog = fileLog.Path;
                log.Warning("Crash", $"the last run ended in an error; its stack trace is in {fileLog.Path}");
            }
        }

        using var host = new WindowHost(folders, log);
        // Listening before the window shows: a second copy started as it appears still finds this one.
        using var forward = opened is null ? null : ForwardRequests.Listen(dataDir, host.AskForward, log);
        _steps.Done("log");
        if (!host.Open(_resourcesRoot))
        {
            return 1;
        }

        _steps.Done("window");
        return Play(host, dataDir, opened, log, crashedLog);
    }

    private int Play(WindowHost host, string dataDir, OpenedStore? opened, ILog log, string? crashedLog)
    {
        using var renderer = new WorldRenderer(log);
        renderer.Fxaa.Mode = RenderSettings.Smoothing(RenderSettings.Parse(host.Quality), host.Msaa);
        using var ui = new UiRenderer(_resourcesRoot);
        _steps.Done("renderers");
        var seed = _cl.Seed ?? (_cl.ScreenshotFile is not null ? 1 : Environment.TickCount & 0x7fffffff);
        var platform = new RaylibPlatform(dataDir, windowed: true, _cl.Dev) { DisplaySettings = host };
        var transfer = opened is null ? null : new SaveTransferDesktop(opened.Store, dataDir, () => platform.UtcNow, log);
        platform.SaveTransfer = transfer;
        var (services, overlays) = _cl.Demo
            ? (new PlatformServices(), new DesktopOverlays())
            : Services.DesktopServices.Create(platform, log, headless: false, _resourcesRoot, _cl.AnalyticsUrl);
        using var audio = services.Get<Services.RaylibAudioBackend>();
        _steps.Done("services");
        var help = new HelpCard((text, size, bold) =>
            (bold ? ui.Fonts.BoldFace : ui.Fonts.RegularFace).Measure(text, size, size * HelpCard.LETTER_SPACING).X);
        overlays.Add(help);
        GameApp? app = null;
        Scene scene;
        if (_cl.Demo)
        {
            RunContext.EnterDetached("demo");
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
            if (scene.FindFirst<Input.Cam>(includeInactive: true) is { } cam)
            {
                (cam.restZoom, cam.startTurns) = host.View;
            }
        }

        _steps.Done("game");
        foreach (var overlay in overlays.All)
        {
            overlay.Attach(scene, platform);
        }

        _steps.Done("overlays");

        var loop = new FrameLoop(_cl, () => _quit.Requested, host, renderer, ui, overlays, help, scene, app, opened,
            services.Get<Services.CameraShake>(), platform, services.Get<DeferredAudioBackend>())
        {
            BetweenSteps = transfer is null ? null : () => transfer.RunPending(scene),
            CrashedLog = crashedLog,
            Steps = _steps,
            FrameCostFile = _cl.Demo ? null : Path.Combine(_folders.Folders.Local, FrameCost.FILE_NAME),
        };
        var code = loop.Run();
        if (app is not null && scene.FindFirst<Input.Cam>(includeInactive: true) is { } rig)
        {
            app.Context.Enter();
            host.View = (Math.Clamp(app.Scene.FindFirst<MenuGame>(includeInactive: true)?.zoom ?? 0, MenuGame.MIN_ZOOM,
                    MenuGame.MAX_ZOOM),
                rig.Turns);
        }

        app?.Quit();
        return code;
    }
}
