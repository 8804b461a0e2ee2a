using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Input;
using Delvora.Services;

namespace Delvora.Frame;

/// <summary>
/// Base of every game component. Holds the shared registry of the long-lived objects of a run (the game root,
/// stored values, catalogue, services root, touch input and camera), filled by the first component that wakes.
/// Lifecycle mapping: creation step = Awake, first-enable step = Start, quit = OnApplicationQuit,
/// destruction = OnDestroy.
/// </summary>
public abstract class OMBehaviour : Behaviour
{
    /// <summary>Reference screen of the layout, in pixels.</summary>
    public const float REFERENCE_WIDTH = Engine.UI.UiCanvas.ReferenceWidth;
    public const float REFERENCE_HEIGHT = Engine.UI.UiCanvas.ReferenceHeight;

    // Read-only aliases over the run's registry (see RunContext): one set per run, not per process.
    public static Game GAME => RunContext.Current.GAME;

    public static DataManager DATAMANAGER => RunContext.Current.DATAMANAGER;

    public static ResourcesManager RESOURCESMANAGER => RunContext.Current.RESOURCESMANAGER;

    public static OMManager OMMANAGER => RunContext.Current.OMMANAGER;

    public static Player PLAYER => RunContext.Current.PLAYER;

    public static Cam CAM => RunContext.Current.CAM;

    public bool isQuitting;

    private IOnScreenKeyboard? _keyboard;
    private Action<string>? _keyboardAction;

    public static bool IsInit()
    {
        var run = RunContext.Current;
        return run.TryGetGame(out var game) && game.IsAlive() && run.TryGetDataManager(out var data) && data.IsAlive()
            && run.TryGetResourcesManager(out var resources) && resources.IsAlive() && run.TryGetPlayer(out var player)
            && player.IsAlive() && run.TryGetCam(out var cam) && cam.IsAlive();
    }

    protected override void Awake()
    {
        if (IsInit() || Scene is null)
        {
            return;
        }

        var run = RunContext.Current;
        foreach (var root in Scene.RootObjects)
        {
            if (!run.TryGetGame(out var game) || !game.IsAlive())
            {
                run.GAME = root.GetComponentInChildren<Game>(includeInactive: true);
            }

            if (!run.TryGetDataManager(out var data) || !data.IsAlive())
            {
                run.DATAMANAGER = root.GetComponentInChildren<DataManager>(includeInactive: true);
            }

            if (!run.TryGetResourcesManager(out var resources) || !resources.IsAlive())
            {
                run.RESOURCESMANAGER = root.GetComponentInChildren<ResourcesManager>(includeInactive: true);
            }

            if (!run.TryGetPlayer(out var player) || !player.IsAlive())
            {
                run.PLAYER = root.GetComponentInChildren<Player>(includeInactive: true);
            }

            if (!run.TryGetCam(out var cam) || !cam.IsAlive())
            {
                run.CAM = root.GetComponentInChildren<Cam>(includeInactive: true);
            }

            if (IsInit())
            {
                return;
            }
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
        {
            OnDestroyNotQuitting();
        }
    }

    protected virtual void OnDestroyNotQuitting() { }

    /// <summary>Runs <paramref name="lambda"/> once, <paramref name="delay"/> seconds later: game seconds, or real
    /// seconds when <paramref name="unscaleTIme"/> is set. Never inside this call; dropped if this component is
    /// destroyed or deactivated first.</summary>
    public void InvokeCallback(float delay, Action lambda, bool unscaleTIme) => Invoke(delay, lambda, unscaleTIme);

    public float ScreenScaleW() => RunContext.Current.Platform.ScreenWidth / REFERENCE_WIDTH;

    public float ScreenScaleH() => RunContext.Current.Platform.ScreenHeight / REFERENCE_HEIGHT;

    /// <summary>Asks the platform for its on-screen keyboard; <paramref name="action"/> receives the text once the
    /// player confirms. The desktop has none, so nothing opens there.</summary>
    public void OpenKeyboard(Action<string> action, string text, KeyboardType keyboardType, bool autocorrection,
        bool multiline, bool secure, bool alert, string textPlaceholder, int characterLimit)
    {
        _keyboardAction = action;
        _keyboard = RunContext.Current.Platform.OpenKeyboard(new KeyboardRequest(text, keyboardType, autocorrection,
            multiline, secure, alert, textPlaceholder, characterLimit));
        if (_keyboard is not null)
        {
            WatchKeyboard();
        }
    }

    private void WatchKeyboard() => Invoke(0f, () =>
    {
        if (_keyboard is null)
        {
            return;
        }

        if (_keyboard.Active)
        {
            WatchKeyboard();
            return;
        }

        var keyboard = _keyboard;
        _keyboard = null;
        if (keyboard.Status == KeyboardStatus.Done)
        {
            _keyboardAction?.Invoke(keyboard.Text);
        }
    }, realTime: true);
}
