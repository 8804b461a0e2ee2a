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

    public const string COINS_NOTIFICATION = "coins";
    public const string COINS_TITLE = "Delvora";
    public const string COINS_MESSAGE = " coins are waiting for YOU!";

    public MenuGame? menuGame;
    public MenuWin? menuWin;
    public MenuGift? menuGift;
    public MenuRewardTree? menuReward;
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

            var previous = _state;
            _state = value;
            switch (value)
            {
                case States.Playing:
                    // A won world starts afresh, whichever way the player leads on.
                    if (previous == States.Win)
                    {
                        MapSave.Drop();
                    }

                    Reset();
                    if (OMMANAGER.IsAlive())
                    {
                        OMMANAGER.OnGameStarted(DATAMANAGER.IsAlive() ? DATAMANAGER.GetLevel() : DataManager.DEFAULT_LEVEL);
                    }

                    if (menuWin.IsAlive())
                    {
                        menuWin!.Hide();
                    }

                    if (menuGift.IsAlive())
                    {
                        menuGift!.WorldStarted();
                    }

                    break;
                case States.Win:
                    WorldEnded(won: true);

                    // The won world is kept as it ended, to stand behind the completion panel if the game is
                    // closed before the player leads on.
                    if (map.IsAlive())
                    {
                        map!.GameObject.GetComponent<MapSave>()?.Save();
                    }

                    if (menuWin.IsAlive())
                    {
                        menuWin!.Display();
                    }

                    break;
                case States.None:
                    // Left without a win: an expedition from the HUD, or an import replacing the world.
                    if (previous == States.Playing)
                    {
                        WorldEnded(won: false);
                    }

                    break;
                case States.Winining:
                default:
                    break;
            }
        }
    }

    /// <summary>Ends the world being played and plays the one the store holds now from its start (after an
    /// expedition or an import): the old world is reported as left and the new one as started.</summary>
    public void PlayStoredWorld()
    {
        state = States.None;
        state = States.Playing;
    }

    /// <summary>The one path every end of a world takes: the services hear of it and a won world is counted.</summary>
    private void WorldEnded(bool won)
    {
        if (OMMANAGER.IsAlive())
        {
            OMMANAGER.OnGameFinished(won, 0);
        }

        if (won)
        {
            GameStatistics.WorldWon();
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
        var template = RESOURCESMANAGER.IsAlive() ? RESOURCESMANAGER.GetMap() : null;
        if (template is null)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, "no world to play");
        }
        else if (Scene is not null)
        {
            map = Scene.Instantiate(template, Transform);
            map.GameObject.AddComponent(new MapSave());
        }

        if (menuGame.IsAlive())
        {
            menuGame!.Reset();
        }
    }

    protected override void Start()
    {
        RunContext.Current.Platform.SleepTimeout = SLEEP_TIMEOUT;
        if (menuWin.IsAlive() && menuWin!.HasWonWorld())
        {
            // Closed at the completion panel: the world stays won and the panel comes back, so the way to the next
            // world is still open. The win was reported when it happened.
            Reset();
            _state = States.Win;
            menuWin.Resume();
        }
        else if (GAME.IsAlive())
        {
            GAME.state = States.Playing;
        }

        if (menuGift.IsAlive())
        {
            menuGift!.Display();
        }

        DeleteCoinsReminder();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ScheduleCoinsReminder();
    }

    /// <summary>Going to the background leaves the reminder behind as quitting does; coming back withdraws it.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ScheduleCoinsReminder();
        }
        else
        {
            DeleteCoinsReminder();
        }
    }

    /// <summary>The "coins are waiting" reminder, due when time away stops paying (<see cref="OfflineRule.CapHours"/>), announcing
    /// what a full absence pays (<see cref="MenuGift.GetCoinsGift"/> of 100000 minutes).</summary>
    private static void ScheduleCoinsReminder()
    {
        // At quit the services may already be torn down; their plain methods still reach the platform's service.
        var push = OMMANAGER.pushNotificationManager;
        if (push is null)
        {
            return;
        }

        var amount = MenuGift.GetCoinsGift(100000);
        var message = NumberFormat.Short(amount)
                      + (OMMANAGER.i18nManager?.Translate(COINS_MESSAGE) ?? COINS_MESSAGE);
        push.SendNotification(COINS_NOTIFICATION, COINS_TITLE, message, (int)OfflineRule.CapMinutes, oAlert: true,
            oSound: true, oBadge: true, numberBadge: 0, repeats: false, ShowInForeground: false, category: "",
            threadIosOnly: "");
    }

    private static void DeleteCoinsReminder() => OMMANAGER.pushNotificationManager?.DeleteNotification(COINS_NOTIFICATION);
}
