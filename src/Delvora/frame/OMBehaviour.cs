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

    // The registry slots live in the run's context (see RunContext): one set per run, not per process.
    public static Game? GAME { get => RunContext.Current.GAME; set => RunContext.Current.GAME = value; }

    public static DataManager? DATAMANAGER
    {
        get => RunContext.Current.DATAMANAGER;
        set => RunContext.Current.DATAMANAGER = value;
    }

    public static ResourcesManager? RESOURCESMANAGER
    {
        get => RunContext.Current.RESOURCESMANAGER;
        set => RunContext.Current.RESOURCESMANAGER = value;
    }

    public static OMManager? OMMANAGER { get => RunContext.Current.OMMANAGER; set => RunContext.Current.OMMANAGER = value; }

    public static Player? PLAYER { get => RunContext.Current.PLAYER; set => RunContext.Current.PLAYER = value; }

    public static Cam? CAM { get => RunContext.Current.CAM; set => RunContext.Current.CAM = value; }

    public bool isQuitting;

    private IOnScreenKeyboard? _keyboard;
    private Action<string>? _keyboardAction;

    public static bool IsInit() =>
        GAME.IsAlive() && DATAMANAGER.IsAlive() && RESOURCESMANAGER.IsAlive() && PLAYER.IsAlive() && CAM.IsAlive();

    protected override void Awake()
    {
        OMMANAGER = OMManager.instance;
        if (IsInit() || Scene is null)
        {
            return;
        }

        foreach (var root in Scene.RootObjects)
        {
            if (!GAME.IsAlive())
            {
                GAME = root.GetComponentInChildren<Game>(includeInactive: true);
            }

            if (!DATAMANAGER.IsAlive())
            {
                DATAMANAGER = root.GetComponentInChildren<DataManager>(includeInactive: true);
            }

            if (!RESOURCESMANAGER.IsAlive())
            {
                RESOURCESMANAGER = root.GetComponentInChildren<ResourcesManager>(includeInactive: true);
            }

            if (!PLAYER.IsAlive())
            {
                PLAYER = root.GetComponentInChildren<Player>(includeInactive: true);
            }

            if (!CAM.IsAlive())
            {
                CAM = root.GetComponentInChildren<Cam>(includeInactive: true);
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

    public float ScreenScaleW() => GameServices.Platform.ScreenWidth / REFERENCE_WIDTH;

    public float ScreenScaleH() => GameServices.Platform.ScreenHeight / REFERENCE_HEIGHT;

    /// <summary>Asks the platform for its on-screen keyboard; <paramref name="action"/> receives the text once the
    /// player confirms. The desktop has none, so nothing opens there.</summary>
    public void OpenKeyboard(Action<string> action, string text, KeyboardType keyboardType, bool autocorrection,
        bool multiline, bool secure, bool alert, string textPlaceholder, int characterLimit)
    {
        _keyboardAction = action;
        _keyboard = GameServices.Platform.OpenKeyboard(new KeyboardRequest(text, keyboardType, autocorrection,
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
