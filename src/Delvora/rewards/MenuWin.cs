using System.Globalization;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Rewards;

/// <summary>The end of a world: a rewarded video for the next world, a rewarded video for double this world's coins,
/// or continue (after an interstitial when one is due). Every way leads back to Playing, which loads the world of the
/// stored level; only the new-world button advances it.</summary>
public class MenuWin : AMenu
{
    public const string TITLE_FINISH = "World {0} mined out!";
    public const string TITLE_NOT_FINISH = "Time is up in world {0}";
    public const string SUBTITLE_FINISH = "Every block has reached the house.";
    public const string SUBTITLE_NOT_FINISH = "Some columns are still standing.";
    public const string EARNED = "Coins from this world";
    public const string NEW_WORLD = "Go to world {0}";
    public const string NEW_WORLD_NOTE = "Coins and upgrades start again";
    public const string DOUBLE_COINS = "Double coins  +{0}";
    public const string DOUBLE_COINS_NOTE = "Then play world {0} again";
    public const string CONTINUE = "Play world {0} again";
    public const string CONTINUE_NOTE = "Keep your coins and upgrades";

    /// <summary>The world won and not yet led on from: "level;1 when mined out, else 0;coins delivered".</summary>
    public const string WON_WORLD = "WONWORLD";

    /// <summary>What the player chose, for the headless report.</summary>
    public enum Choice
    {
        None = 0,
        NewWorld = 1,
        DoubleCoins = 2,
        Continue = 3,
    }

    public GameObject gFinish = null!;
    public GameObject gNotFinish = null!;
    public Button bRewardNewWorld = null!;
    public Button bRewardCoins = null!;
    public Button bNext = null!;

    // Texts filled at display; optional so that a bare panel still works.
    public Text? tTitle;
    public Text? tCoins;
    public Text? tNewWorld;
    public Text? tDoubleCoins;
    public Text? tNext;
    public Text? tDoubleCoinsNote;

    private Amount _coins;

    /// <summary>Raised when a choice has led back to Playing.</summary>
    public event Action<Choice>? Chosen;

    protected override void Start()
    {
        bRewardNewWorld?.OnClick.AddListener(RewardNewWorld);
        bRewardCoins?.OnClick.AddListener(RewardCoins);
        bNext?.OnClick.AddListener(Next);
        UpdateButtons();
    }

    protected override void Update() => UpdateButtons();

    /// <summary>Shows the panel for the world just won, and keeps it in the store until the player leads on.</summary>
    public override void Display()
    {
        var finished = GAME.map is { } map && map.IsAlive() && map.IsEmpty();
        var level = DATAMANAGER.GetLevel();
        var coins = DeliveredCoins();
        ADataManager.SetString(WON_WORLD, string.Join(';', level.ToString(CultureInfo.InvariantCulture),
            finished ? "1" : "0", coins.ToString()));
        Show(level, finished, coins);
    }

    /// <summary>Whether the stored level is a world won in an earlier run that the player has not led on from. A
    /// record of another level, or a damaged one, is dropped.</summary>
    public bool HasWonWorld() => ReadWonWorld() is not null;

    /// <summary>Shows the panel again for the world won in an earlier run.</summary>
    public void Resume()
    {
        if (ReadWonWorld() is { } won)
        {
            Show(won.Level, won.Finished, won.Coins);
        }
    }

    private static (int Level, bool Finished, Amount Coins)? ReadWonWorld()
    {
        if (!ADataManager.HasKey(WON_WORLD))
        {
            return null;
        }

        var record = ADataManager.GetString(WON_WORLD, "");
        var parts = record.Split(';');
        var level = DATAMANAGER.GetLevel();
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var won) && won == level
            && parts[1] is "0" or "1"
            && Amount.TryParse(parts[2], out var coins))
        {
            return (won, parts[1] == "1", coins);
        }

        ADataManager.DeleteKey(WON_WORLD);
        return null;
    }

    private void Show(int level, bool finished, Amount coins)
    {
        _coins = coins;
        base.Display();
        gFinish?.SetActive(finished);
        gNotFinish?.SetActive(!finished);
        SetText(tTitle, Format(finished ? TITLE_FINISH : TITLE_NOT_FINISH, level));
        SetText(tCoins, NumberFormat.Short(coins));
        SetText(tNewWorld, Format(NEW_WORLD, level + 1));
        SetText(tDoubleCoins, string.Format(CultureInfo.InvariantCulture, I18nManager.Tr(DOUBLE_COINS),
            NumberFormat.Short(Doubled(coins))));
        SetText(tDoubleCoinsNote, Format(DOUBLE_COINS_NOTE, level));
        SetText(tNext, Format(CONTINUE, level));
        UpdateButtons();
    }

    public static Amount Doubled(Amount coins) => coins * 2;

    private void RewardNewWorld() => ShowRewarded(() =>
    {
        var data = DATAMANAGER;
        data.NextLevel();
        GAME.menuGame?.ResetBtsData();
        data.ResetCoins();
        data.ResetCoinsShape();
        Play(Choice.NewWorld);
    });

    private void RewardCoins()
    {
        var coins = _coins;
        ShowRewarded(() =>
        {
            // The record goes before the coins, so that the doubling is paid once.
            ADataManager.DeleteKey(WON_WORLD);
            DATAMANAGER.AddCoins(Doubled(coins));
            Play(Choice.DoubleCoins);
        });
    }

    /// <summary>Enter: the first choice that can be taken now, from the top.</summary>
    public void Confirm()
    {
        foreach (var button in (ReadOnlySpan<Button?>)[bRewardNewWorld, bRewardCoins, bNext])
        {
            if (button is { IsUsable: true })
            {
                button.Click();
                return;
            }
        }
    }

    /// <summary>Play this world again (Esc), after an interstitial when one is due.</summary>
    public void Next()
    {
        var ads = OMMANAGER.adsManager;
        if (ads is null)
        {
            Play(Choice.Continue);
            return;
        }

        ads.ShowInterstitial(() => Play(Choice.Continue), -1f, false);
    }

    /// <summary>A reward granted only while the world is still won: an answer arriving after the panel has led on
    /// (or for a second press) changes nothing.</summary>
    private void ShowRewarded(Action onSuccess)
    {
        var ads = OMMANAGER.adsManager;
        if (ads is null || GAME.state != Game.States.Win)
        {
            return;
        }

        ads.ShowRewarded(success =>
        {
            if (success && GAME.state == Game.States.Win)
            {
                onSuccess();
            }
        });
    }

    private void Play(Choice choice)
    {
        if (GAME.state != Game.States.Win)
        {
            return;
        }

        ADataManager.DeleteKey(WON_WORLD);
        GAME.state = Game.States.Playing;
        Chosen?.Invoke(choice);
    }

    private void UpdateButtons()
    {
        var ready = OMMANAGER.adsManager?.IsRewardBasedVideo() ?? false;
        if (bRewardNewWorld is not null)
        {
            bRewardNewWorld.Interactable = ready;
        }

        if (bRewardCoins is not null)
        {
            bRewardCoins.Interactable = ready;
        }
    }

    private static Amount DeliveredCoins() =>
        GAME.map is { } map && map.IsAlive() && map.voxelModel is { } house ? house.coins : Amount.Zero;

    private static string Format(string text, int level) =>
        string.Format(CultureInfo.InvariantCulture, I18nManager.Tr(text), level.ToString(CultureInfo.InvariantCulture));

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
