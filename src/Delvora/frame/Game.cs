using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.World;

namespace Delvora.Frame;

/// <summary>The game root: the state machine of a run (None, Playing, Winining, Win) and the world being played,
/// which it replaces on every start of play.</summary>
public class Game : OMBehaviour
{
    public enum States
    {
        None = 0,
        Playing = 1,
        Winining = 2,
        Win = 3,
    }

    public const int SLEEP_TIMEOUT = 300;
    public const string LOG_CATEGORY = "Game";

    public MenuGame? menuGame;

    // The completion menu, the offline-earnings menu, the reward tree and local notifications arrive with later
    // work; the steps that need them are skipped until they exist.
    public GiftManager? rewardManager;

    private States _state = States.None;

    public Map? map { get; set; }

    /// <summary>Setting the state it already has does nothing; otherwise the new state is stored first and its
    /// effects follow.</summary>
    public States state
    {
        get => _state;
        set
        {
            if (_state == value)
            {
                return;
            }

            _state = value;
            switch (value)
            {
                case States.Playing:
                    Reset();
                    if (OMMANAGER.IsAlive())
                    {
                        OMMANAGER!.OnGameStarted(DATAMANAGER.IsAlive() ? DATAMANAGER!.GetLevel() : DataManager.DEFAULT_LEVEL);
                    }

                    // Hiding the completion menu waits for that menu.
                    break;
                case States.Win:
                    if (OMMANAGER.IsAlive())
                    {
                        OMMANAGER!.OnGameFinished(true, 0);
                    }

                    // Showing the completion menu waits for that menu.
                    break;
                case States.None:
                case States.Winining:
                default:
                    break;
            }
        }
    }

    public static bool AbSun() => false;

    public static bool AbBtReward() => false;

    public static bool AbBonusCoins() => false;

    public static bool AbBtAll() => true;

    /// <summary>Replaces the world with a fresh copy of the current level's template, then resets the HUD.</summary>
    public void Reset()
    {
        if (map.IsAlive())
        {
            Scene?.Destroy(map!.GameObject);
        }

        map = null;
        var template = RESOURCESMANAGER.IsAlive() ? RESOURCESMANAGER!.GetMap() : null;
        if (template is null)
        {
            GameServices.Log.Warning(LOG_CATEGORY, "no world to play");
        }
        else if (Scene is not null)
        {
            map = Scene.Instantiate(template, Transform);
        }

        if (menuGame.IsAlive())
        {
            menuGame!.Reset();
        }
    }

    protected override void Start()
    {
        GameServices.Platform.SleepTimeout = SLEEP_TIMEOUT;
        if (GAME.IsAlive())
        {
            GAME!.state = States.Playing;
        }

        // The offline-earnings offer and the deletion of the pending "coins" reminder wait for their menu and for
        // the notification service.
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The "coins are waiting" reminder needs the offline-earnings amount and the notification service; it is
        // scheduled here once they exist.
    }
}
