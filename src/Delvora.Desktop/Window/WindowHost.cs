using System.Runtime.InteropServices;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Rendering;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The native window: opened where the player left it (clamped to the monitors present now), with the
/// game's icon and a minimum size that keeps the HUD legible; full screen as a borderless window over the monitor,
/// left again to the size and place it had; its state written to window.json at close and at each settings change.
/// It is also the settings panel's view of the desktop.</summary>
public sealed class WindowHost : IDisplaySettings, IDisposable
{
    public const string TITLE = "Delvora";

    private readonly WindowStateFile _file;
    private readonly ILog _log;
    private readonly WindowManagerFullScreen _managerFullScreen = new();
    private WindowState _state;
    private ScreenRect _windowed;
    private bool _maximizedBeforeFullScreen;
    private bool _fullScreen;
    private bool _fullScreenByManager;
    private bool _open;
    private int _hzMonitor = -1;
    private int _hz;
    private int _forwardAsked;

    public WindowHost(DataFolders folders, ILog log)
    {
        DataFolder = folders.Save;
        _log = log;
        _file = new WindowStateFile(Path.Combine(folders.Local, WindowStateFile.FILE_NAME), log);
        _state = _file.Load() ?? new WindowState();
    }

    /// <summary>What shows the data folder to the player.</summary>
    public SystemOpener Opener { get; init; } = new();

    public string DataFolder { get; }

    /// <summary>Window units per design pixel on the screen the window opened on (see <see cref="DisplayScale"/>).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Whether the window was opened with MSAA (decided from the stored quality and the GL).</summary>
    public bool Msaa { get; private set; }

    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (value != _fullScreen)
            {
                ToggleFullScreen();
            }
        }
    }

    public int FrameCap
    {
        get => _state.FrameCap;
        set
        {
            if (WindowState.IsFrameCap(value) && value != _state.FrameCap)
            {
                _state = _state with { FrameCap = value };
                Save();
            }
        }
    }

    /// <summary>Takes effect at the next start: anti-aliasing is chosen when the window is created.</summary>
    public string Quality
    {
        get => _state.Quality;
        set
        {
            if (WindowState.IsQuality(value) && value != _state.Quality)
            {
                _state = _state with { Quality = value };
                Save();
            }
        }
    }

    /// <summary>Opens the window; false (with the reason on stderr) when no window can be made.</summary>
    public bool Open(string resourcesRoot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run: raylib would otherwise block in its event wait while minimised, and the loop (which rests on its
        // own then) could not see the restore, a quit signal or the store's timers.
        var flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow;
        // Anti-aliasing is decided with the window: MSAA where the quality and the GL call for it.
        Msaa = RenderSettings.OpenWindow(RenderSettings.Parse(_state.Quality), flags, WindowPlacement.DEFAULT_WIDTH,
            WindowPlacement.DEFAULT_HEIGHT, TITLE);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("cannot open a window (is there a display?)");
            return false;
        }

        _open = true;
        RaylibThread.Keep();
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop paces itself (see FramePacer); raylib's own wait would stack on top of it.
        Raylib.SetTargetFPS(0);
        Scale = DisplayScale.Of(Raylib.GetWindowScaleDPI(), Environment.GetEnvironmentVariable);
        if (Scale != 1f)
        {
            _log.Info("Window", $"display scale {Scale:0.##}: the window opens {Scale:0.##} times its design size");
        }

        var monitors = Monitors();
        var rect = WindowPlacement.Fit(_state, monitors, Scale);
        var monitor = monitors.Count > 0 ? WindowPlacement.Best(rect, monitors) : rect;
        var (minW, minH) = WindowPlacement.MinSize(monitor, Scale);
        Raylib.SetWindowMinSize(minW, minH);
        Raylib.SetWindowSize(rect.Width, rect.Height);
        Raylib.SetWindowPosition(rect.X, rect.Y);
        _windowed = rect;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        SetIcon(resourcesRoot);
        if (_state.Maximized)
        {
            Raylib.MaximizeWindow();
        }

        if (_state.FullScreen)
        {
            ToggleFullScreen();
        }

        return true;
    }

    /// <summary>Notes the windowed size and place as the player changes them (not while maximised or full screen).</summary>
    public void Track()
    {
        if (_fullScreen || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized())
        {
            return;
        }

        var pos = Raylib.GetWindowPosition();
        _windowed = new ScreenRect((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Full screen is the window manager's full-screen state where one offers it, else the window made
    /// borderless and laid over its monitor; leaving it restores the size, place and maximised state it had. The
    /// window's content follows through the ordinary resize.</summary>
    public void ToggleFullScreen()
    {
        if (!_open)
        {
            _fullScreen = !_fullScreen;
            return;
        }

        if (!_fullScreen)
        {
            Track();
            _maximizedBeforeFullScreen = Raylib.IsWindowMaximized();
            _fullScreen = true;
            _fullScreenByManager = _managerFullScreen.Set(true);
            if (_fullScreenByManager)
            {
                Save();
                return;
            }

            if (_maximizedBeforeFullScreen)
            {
                Raylib.RestoreWindow();
            }

            var m = CurrentMonitor();
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowPosition(m.X, m.Y);
            Raylib.SetWindowSize(m.Width, m.Height);
        }
        else if (_fullScreenByManager)
        {
            _managerFullScreen.Set(false);
            _fullScreenByManager = false;
            _fullScreen = false;
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
            if (_maximizedBeforeFullScreen)
            {
                Raylib.MaximizeWindow();
            }

            _fullScreen = false;
        }

        Save();
    }

    /// <summary>The monitor's refresh rate, for the frame cap "monitor"; 0 when unknown. Read once per monitor
    /// change of the window (the query is a round trip to the display server).</summary>
    public int MonitorHz()
    {
        if (!_open || _state.FrameCap != 0)
        {
            return 0;
        }

        var monitor = Raylib.GetCurrentMonitor();
        if (monitor != _hzMonitor)
        {
            _hzMonitor = monitor;
            _hz = Raylib.GetMonitorRefreshRate(monitor);
        }

        return _hz;
    }

    /// <summary>Asks for the window to come to the front at the next turn (from any thread: a second copy's request).</summary>
    public void AskForward() => Interlocked.Exchange(ref _forwardAsked, 1);

    /// <summary>Restores and focuses the window when a second copy asked for it since the last call.</summary>
    public void ComeForwardIfAsked()
    {
        if (!_open || Interlocked.Exchange(ref _forwardAsked, 0) == 0)
        {
            return;
        }

        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }

        Raylib.SetWindowFocused();
        _log.Info("Window", "a second copy was started on this data folder: the window comes to the front");
    }

    /// <summary>Called with the data folder when it could not be opened (from any thread).</summary>
    public Action<string>? OpenFailed { get; set; }

    /// <summary>Asks the desktop to show the data folder; a missing opener, or one that gives up, is reported through
    /// <see cref="OpenFailed"/> as well as the log.</summary>
    public void OpenDataFolder()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return;
        }

        _ = Opener.Open(DataFolder).ContinueWith(t =>
        {
            if (t.Result is { } why)
            {
                Failed(why);
            }
        }, TaskScheduler.Default);
    }

    private void Failed(string why)
    {
        _log.Warning("Window", $"cannot open the data folder {DataFolder}: {why}");
        OpenFailed?.Invoke(DataFolder);
    }

    /// <summary>The view the player left (zoom level, quarter turns), stored with the window.</summary>
    public (int Zoom, int Turn) View
    {
        get => (_state.Zoom, _state.Turn);
        set => _state = _state with { Zoom = value.Zoom, Turn = value.Turn };
    }

    public void Save()
    {
        var maximized = _open && (_fullScreen ? _maximizedBeforeFullScreen : (bool)Raylib.IsWindowMaximized());
        _state = _state with
        {
            Width = _windowed.Width,
            Height = _windowed.Height,
            X = _windowed.X,
            Y = _windowed.Y,
            Scale = Scale,
            Maximized = maximized,
            FullScreen = _fullScreen,
        };
        if (_windowed.Width > 0 && _windowed.Height > 0)
        {
            _file.Save(_state);
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        Track();
        Save();
        Raylib.CloseWindow();
        _managerFullScreen.Dispose();
        _open = false;
    }

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                list.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
            }
        }

        return list;
    }

    private ScreenRect CurrentMonitor()
    {
        var monitors = Monitors();
        var here = new ScreenRect(_windowed.X, _windowed.Y, Math.Max(1, _windowed.Width), Math.Max(1, _windowed.Height));
        return monitors.Count > 0
            ? WindowPlacement.Best(here, monitors)
            : new ScreenRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static unsafe void SetIcon(string resourcesRoot)
    {
        var image = IconImage(resourcesRoot);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon as a raylib image (the caller unloads it).</summary>
    public static unsafe Image IconImage(string resourcesRoot)
    {
        var pixels = GameIcon.Paint(resourcesRoot);
        var image = Raylib.GenImageColor(GameIcon.SIZE, GameIcon.SIZE, Color.Blank);
        Marshal.Copy(pixels, 0, (nint)image.Data, pixels.Length);
        return image;
    }
}
