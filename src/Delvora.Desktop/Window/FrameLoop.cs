using System.Diagnostics;
using Delvora.Desktop.Cli;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Rendering;
using Delvora.Desktop.UI;
using Delvora.Engine.Input;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Hud;
using Delvora.Setup;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The frame loop of one windowed run. Each turn: window events (minimising is the pause event), keys,
/// pointer input, overlays, then, when <see cref="FramePacer"/> says so, the frame (world, every canvas and the
/// store's notices) with one game step running while it is presented (see <see cref="GameFrame"/>); otherwise the step
/// alone. An unfocused window keeps playing at a lower rate, a window left without input draws less often, and one
/// that cannot be seen hardly at all.</summary>
/// <remarks>
/// Threads. The main thread, which opened the window, owns the window, its input, raylib's audio and the GL: it alone
/// calls raylib (<see cref="RaylibThread"/>). The game (its scene and its key-value store, one
/// <see cref="Scene.Owner"/>) is used by one thread at a time: the main thread while it reads input, runs the overlays
/// and draws, and, while a frame is presented (<see cref="GameFrame.End"/>), a pool thread that runs the game step and
/// the next frame's preparation; the main thread hands the game over before and takes it back after joining, so the
/// two take turns and never overlap. The step therefore never calls raylib: it reads the window's size as the main
/// thread sampled it at the start of the turn (<see cref="RaylibPlatform.SampleForStep"/>), the Shift key likewise, and
/// its sounds are queued (<see cref="Engine.Audio.DeferredAudioBackend"/>) and played by the main
/// thread after the step. Debug builds check all of this at the scene's step, the store's API and the raylib entry
/// points; Release builds compile the checks out.
/// </remarks>
public sealed class FrameLoop(CommandLine cl, Func<bool> quitRequested, WindowHost host, WorldRenderer renderer, UiRenderer ui,
    DesktopOverlays overlays, HelpCard help, Scene scene, GameApp? app, OpenedStore? opened,
    Delvora.Desktop.Services.CameraShake? shake, RaylibPlatform? platform = null,
    Engine.Audio.DeferredAudioBackend? audio = null)
{
    /// <summary>The notice when the data folder cannot be shown, a key of the language tables.</summary>
    public const string OPEN_FAILED = "Cannot open the data folder {0}";
    public const string LINK_FAILED = "Cannot open the link {0}";

    /// <summary>The notices after F12, keys of the language tables.</summary>
    public const string SCREENSHOT_SAVED = "Screenshot saved: {0}";
    public const string SCREENSHOT_FAILED = "Cannot save the screenshot {0}";

    /// <summary>How long the notice of a crashed last run stays up.</summary>
    public const float CRASH_NOTICE_SECONDS = 20f;

    private readonly CommandLine _cl = cl;
    private readonly DesktopInput _input = new();
    private readonly FramePacer _pacer = new();
    private readonly NoticeBar _notices = new(opened);
    private readonly QuietFrame _still = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly PauseControl _pause = new(p => app?.Pause(p), scene.Log, () => GameSnapshot.CoinsTotal(scene));
    private GameFrame _frame = null!;
    private KeyCommands _commands = null!;
    private KeyInput _keys = null!;
    private FrameStats _stats = null!;
    private PlayerPresence _presence = null!;
    private WindowVisibility _visibility = null!;
    private FrameCostMeter _cost = new();
    private (int Width, int Height) _costSize;
    private bool _screenshotWanted;
    private float _played;
    private float _turnDt;
    private int _frames;
    private double _lastInput;

    /// <summary>Run at the start of each turn, on the main thread with no game step running.</summary>
    public Action? BetweenSteps { get; init; }

    /// <summary>The log of a last run that crashed, named in a notice at the start; null after a clean run.</summary>
    public string? CrashedLog { get; init; }

    /// <summary>The start's steps, logged with the first frame, which ends them.</summary>
    public StartSteps? Steps { get; init; }

    /// <summary>Where the frames' measured cost is kept at the end of the run (see <see cref="FrameCost"/>), or null.</summary>
    public string? FrameCostFile { get; init; }

    public int Run()
    {
        _commands = new KeyCommands(help, host.ToggleFullScreen, () => ModalStack.Of(scene))
        {
            AdDebug = overlays.All.OfType<Delvora.Desktop.Services.LocalAdOverlay>().FirstOrDefault() is { } ads ? ads.ToggleDebug : null,
            Screenshot = () => _screenshotWanted = true,
        };
        _presence = scene.GetSystem<PlayerPresence>() ?? scene.AddSystem(new PlayerPresence());
        host.OpenFailed = folder => _notices.Flash(Translated(OPEN_FAILED, folder));
        if (platform is not null)
        {
            platform.LinkFailed = url => _notices.Flash(Translated(LINK_FAILED, url));
        }

        if (CrashedLog is not null)
        {
            _notices.Flash(Translated(CrashNote.NOTICE, CrashedLog), CRASH_NOTICE_SECONDS);
        }

        _keys = new KeyInput(_commands);
        _visibility = WindowVisibility.OfOwnWindow();
        if (!_visibility.Watching)
        {
            scene.Log.Info("Window", "cannot watch whether the window is covered; it draws as if seen");
        }

        _stats = new FrameStats(_clock.Elapsed.TotalSeconds, FrameStats.ProcessCpu());
        _frame = new GameFrame(renderer, ui, scene, () => Advance(_turnDt));
        Steps?.Done("loop");
        var shotSeconds = _cl.Seconds ?? CommandLine.DEFAULT_SCREENSHOT_SECONDS;
        var last = _clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !quitRequested())
        {
            var now = _clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;
            platform?.SampleForStep();
            BetweenSteps?.Invoke();
            var activity = Window(out var changed);
            if (Input(dt) || changed)
            {
                changed = true;
                _lastInput = now;
            }

            activity = FramePacer.Rest(activity, now - _lastInput);
            var noticed = _notices.Update(dt);
            changed |= noticed;
            _played += dt;
            // A notice that comes or goes moves the HUD: a kept picture of it no longer holds.
            if (activity != FramePacer.Activity.Quiet || noticed)
            {
                _still.Invalidate();
            }

            var frame = _pacer.ShouldDraw(activity, now, changed);
            if (frame != FramePacer.Frame.None)
            {
                var shot = _cl.ScreenshotFile is not null && _played >= shotSeconds && _frames >= 3;
                var code = Draw(dt, shot, frame, activity == FramePacer.Activity.Quiet);
                _stats.Frame(now);
                MeterCost(activity, frame);
                if (_frames == 1)
                {
                    using var process = Process.GetCurrentProcess();
                    var since = RaylibPlatform.SystemUtcNow() - new DateTimeOffset(process.StartTime);
                    scene.Log.Info("Window", $"first frame shown {since.TotalMilliseconds:F0} ms after the start");
                    if (Steps is not null)
                    {
                        Steps.Done("first frame");
                        scene.Log.Info("Window", $"start by step: {Steps}");
                    }
                }

                if (code is not null)
                {
                    Close();
                    return code.Value;
                }
            }
            else
            {
                Advance(dt);
                _frame.Stale();
                Raylib.PollInputEvents();
            }

            audio?.Flush();

            var wait = now + FramePacer.Interval(activity, host.FrameCap, host.MonitorHz()) - _clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }

        Close();
        return 0;
    }

    private void SaveScreenshot()
    {
        var now = platform?.UtcNow ?? RaylibPlatform.SystemUtcNow();
        var file = ScreenshotFolder.NextFile(host.DataFolder, now.ToLocalTime().DateTime);
        var why = new StringWriter();
        if (Screenshot.Save(file, why))
        {
            scene.Log.Info("Window", $"screenshot saved: {file}");
            _notices.Flash(Translated(SCREENSHOT_SAVED, file));
        }
        else
        {
            scene.Log.Warning("Window", why.ToString().Trim());
            _notices.Flash(Translated(SCREENSHOT_FAILED, file));
        }
    }

    private static string Translated(string key, string value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Delvora.Services.I18nManager.Tr(key), value);

    /// <summary>Counts the CPU time of frames drawn at the full rate in a focused window of one size.</summary>
    private void MeterCost(FramePacer.Activity activity, FramePacer.Frame frame)
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _costSize)
        {
            _cost = new FrameCostMeter();
            _costSize = size;
        }

        if (activity == FramePacer.Activity.Focused && frame == FramePacer.Frame.Full)
        {
            _cost.Frame(FrameCostMeter.ProcessCpu());
        }
        else
        {
            _cost.Break();
        }
    }

    private void Close()
    {
        if (FrameCostFile is not null && _cost.P95() is { } p95)
        {
            var cost = new FrameCost(_costSize.Width, _costSize.Height, Math.Round(p95, 2));
            scene.Log.Info("Render", cost.Save(FrameCostFile)
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"frames cost {cost.P95Ms:F1} ms of CPU time (95th percentile) in a {cost.Width} x {cost.Height} window")
                : $"cannot keep the frames' cost in {FrameCostFile}");
        }

        _still.Dispose();
        _input.Dispose();
        _visibility.Dispose();
    }

    /// <summary>Window events: the pause event, the tracked geometry; returns how busy the loop should be.</summary>
    private FramePacer.Activity Window(out bool changed)
    {
        RaylibThread.Assert();
        host.ComeForwardIfAsked();
        host.Track();
        var minimized = Raylib.IsWindowMinimized();
        var focused = Raylib.IsWindowFocused();
        changed = _pause.Update(minimized, focused) | Raylib.IsWindowResized();
        _presence.Focused = focused && !minimized;
        if (minimized)
        {
            return FramePacer.Activity.Minimized;
        }

        _visibility.Update();
        if (_visibility.Hidden)
        {
            return FramePacer.Activity.Hidden;
        }

        if (scene.Clock.TimeScale == 0f || ModalOverlay())
        {
            return FramePacer.Activity.Quiet;
        }

        return focused ? FramePacer.Activity.Focused : FramePacer.Activity.Unfocused;
    }

    /// <summary>An overlay over the whole game (an ad card, the consent dialog, the ad debug screen); the help card
    /// is not one: the game plays on behind it.</summary>
    private bool ModalOverlay()
    {
        foreach (var overlay in overlays.All)
        {
            if (overlay != help && overlay.CapturesInput)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Keys, pointer and overlays; true when the player did anything. The modal stack decides which screen
    /// the keys and presses reach.</summary>
    private bool Input(float dt)
    {
        _commands.GameBlocked = _pause.Paused;
        var any = _keys.Poll();
        any |= Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero || Raylib.GetMouseWheelMove() != 0f
               || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        _input.Poll(scene.GetSystem<PointerRouter>(), _pause.Paused);
        foreach (var overlay in overlays.All)
        {
            overlay.Update(dt);
        }

        if (any)
        {
            _presence.Input();
        }

        return any;
    }

    /// <summary>One game step, unless paused, and what follows it; returns the real time the world moved by.</summary>
    private float Advance(float dt)
    {
        if (_pause.Paused)
        {
            return 0f;
        }

        if (app is not null)
        {
            app.Step(dt);
        }
        else
        {
            scene.Step(dt);
        }

        return scene.Clock.DeltaTime;
    }

    /// <summary>One frame, then the game step while it is presented; returns the exit code once the screenshot is
    /// taken. While quiet, a full frame keeps its picture of the world and HUD and a repeated one shows that picture
    /// again.</summary>
    private int? Draw(float dt, bool shot, FramePacer.Frame frame, bool quiet)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        renderer.ClearForFrame();
        // A card over the game is part of the HUD's picture: while one is up, the picture is drawn anew.
        if (frame != FramePacer.Frame.Repeat || ModalOverlay() || !_still.Draw(w, h))
        {
            renderer.ShakePixels = shake?.Offset(dt, h) ?? System.Numerics.Vector2.Zero;
            _frame.Draw(w, h, _pause.Paused ? 0f : scene.Clock.DeltaTime);
            if (quiet)
            {
                _still.Capture();
            }
        }

        // The picture is of the game, without the notices over it (among them the last picture's).
        if (_screenshotWanted)
        {
            _screenshotWanted = false;
            SaveScreenshot();
        }

        _notices.Draw(ui.Fonts.Bold, w, h);
        // The next frame's HUD and panels are laid out below the band, so it hides none of them.
        ui.TopInset = _notices.Height(ui.Fonts.Bold, w, h);
        _frames++;
        int? code = null;
        if (shot)
        {
            var ok = Screenshot.Save(_cl.ScreenshotFile!);
            if (_cl.ReportFile is not null)
            {
                var summary = _stats.Summarise(_clock.Elapsed.TotalSeconds, FrameStats.ProcessCpu());
                ok &= Screenshot.WriteReport(_cl.ReportFile, summary);
            }

            code = ok ? 0 : 1;
        }

        _turnDt = dt;
        _frame.End(w, h);
        return code;
    }
}
