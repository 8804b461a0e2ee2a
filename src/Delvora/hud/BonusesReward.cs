using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// The bonus offers: a bar fills over <see cref="DELAY_SECONDS"/> of real play time; when full, three of the five
/// offers, drawn at random, come up. The player may take one (after a rewarded video); the others go, and when it
/// ends the bar starts again from empty. Offers left untaken for <see cref="FREE_AFTER"/> s of running play start one of
/// them by themselves, without a video, at <see cref="BonusesRewardButton.FREE_STRENGTH"/>: play without videos keeps a
/// fair pace, and the video still buys the whole offer, at once and of the player's choice. Hidden, and paused,
/// whenever the game is not playing.
/// </summary>
public class BonusesReward : OMBehaviour
{
    public static readonly float DELAY_SECONDS = 30f;

    /// <summary>Real seconds of running play that offers wait for a video before one starts by itself.</summary>
    public const float FREE_AFTER = 10f;

    public GameObject contenair = null!;
    public GameObject bonuses = null!;
    public GameObject bottom = null!;
    public Image iFillBar = null!;
    public Image iPlay = null!;

    /// <summary>Optional: the countdown to the offer that starts by itself.</summary>
    public Text? tFree;

    public BonusesRewardButton bbThunder = null!;
    public BonusesRewardButton bbSkyBreaker = null!;
    public BonusesRewardButton bbEarthBreaker = null!;
    public BonusesRewardButton bbAutoRecolt = null!;
    public BonusesRewardButton bbDoubleCharacters = null!;

    private Action? _relayout;
    private float _waited;
    private bool _awaiting;
    private int _shownSeconds = -1;
    private string _shownLanguage = "";

    public float Fill => iFillBar?.FillAmount ?? 0f;

    /// <summary>Whether some offer is running.</summary>
    public bool IsActive()
    {
        foreach (var b in Buttons())
        {
            if (b.IsActive())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The offers on screen that can be taken now, in their row's order.</summary>
    public List<BonusesRewardButton> GetShown()
    {
        var shown = new List<BonusesRewardButton>();
        if (bonuses is null || !bonuses.ActiveInHierarchy)
        {
            return shown;
        }

        foreach (var b in Buttons())
        {
            if (b.GameObject.ActiveSelf)
            {
                shown.Add(b);
            }
        }

        return shown;
    }

    /// <summary>The offer's name in reports: thunder, skyBreaker, earthBreaker, autoCollect or doubleWorkers.</summary>
    public string KindOf(BonusesRewardButton button) =>
        button == bbThunder ? "thunder"
        : button == bbSkyBreaker ? "skyBreaker"
        : button == bbEarthBreaker ? "earthBreaker"
        : button == bbAutoRecolt ? "autoCollect"
        : button == bbDoubleCharacters ? "doubleWorkers"
        : button.GameObject.Name;

    public void HideUnactive()
    {
        // An offer was taken: none starts by itself.
        Await(false);
        foreach (var b in Buttons())
        {
            if (!b.IsActive())
            {
                b.GameObject.SetActive(false);
            }
        }

        Relayout();
    }

    public void Reset()
    {
        Await(false);
        if (iFillBar is not null)
        {
            iFillBar.FillAmount = 0;
        }

        SetActive(false);
    }

    public void SetActive(bool active)
    {
        bonuses?.SetActive(active);
        iPlay?.GameObject.SetActive(active);
        bottom?.SetActive(!active);
        Relayout();
    }

    /// <summary>Shows <paramref name="nb"/> of the offers drawn at random and hides the rest.</summary>
    public void ActivateRandom(int nb)
    {
        var all = Buttons().RandomSelf();
        for (var i = 0; i < all.Length; i++)
        {
            all[i].GameObject.SetActive(i < nb);
        }

        Relayout();
    }

    protected override void Start()
    {
        if (iFillBar is not null)
        {
            iFillBar.FillAmount = 0;
        }

        SetActive(false);
        bbThunder?.onClick.AddListener(() => GAME.map?.BonusThunder(bbThunder.timeLife, bbThunder.Strength));
        bbSkyBreaker?.onClick.AddListener(() => GAME.map?.BonusSkyBreaker(bbSkyBreaker.timeLife, bbSkyBreaker.Strength));
        bbEarthBreaker?.onClick.AddListener(() => GAME.map?.BonusEarthBreaker(bbEarthBreaker.timeLife, bbEarthBreaker.Strength));
        bbDoubleCharacters?.onClick.AddListener(() => GAME.map?.BonusDoubleCharacters(bbDoubleCharacters.Strength));
        bbDoubleCharacters?.onEnd.AddListener(() => GAME.map?.BonusDoubleCharactersEnd());
    }

    protected override void Update()
    {
        if (GAME.state != Game.States.Playing)
        {
            SetShown(contenair, false);
            return;
        }

        SetShown(contenair, true);
        if (iFillBar is null)
        {
            return;
        }

        var f0 = iFillBar.FillAmount;
        // The waits stand still with the game.
        var running = Clock.TimeScale > 0f ? Clock.UnscaledDeltaTime : 0f;
        StartFreeWhenLeft(running);
        var fill = MathF.Min(1f, f0 + running * Expedition.Perks.OfferFrequencyFactor / DELAY_SECONDS);
        iFillBar.FillAmount = fill;
        if (f0 >= 1 != fill >= 1)
        {
            SetActive(fill >= 1);
            if (fill >= 1)
            {
                ActivateRandom(3);
                Await(true);
            }
        }
    }

    /// <summary>Counts how long the shown offers wait untaken and, past <see cref="FREE_AFTER"/>, starts one of them
    /// at random without a video; the countdown says when.</summary>
    private void StartFreeWhenLeft(float running)
    {
        if (!_awaiting)
        {
            return;
        }

        _waited += running;
        var offers = _waited >= FREE_AFTER ? GetShown() : null;
        if (offers is { Count: > 0 })
        {
            Await(false);
            offers[Random.Next(offers.Count)].TakeFree();
            return;
        }

        ShowCountdown();
    }

    /// <summary>Offers wait untaken from now (<paramref name="awaiting"/>), or no longer.</summary>
    private void Await(bool awaiting)
    {
        _awaiting = awaiting;
        _waited = 0f;
        _shownSeconds = -1;
        if (tFree is not null && !awaiting)
        {
            tFree.Value = "";
        }
    }

    private void ShowCountdown()
    {
        var seconds = (int)MathF.Ceiling(FREE_AFTER - _waited);
        var language = Services.I18nManager.Tr(BoostTexts.FREE_IN);
        if (tFree is null || (seconds == _shownSeconds && language == _shownLanguage))
        {
            return;
        }

        (_shownSeconds, _shownLanguage) = (seconds, language);
        tFree.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, language, seconds);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }

    private BonusesRewardButton[] Buttons() =>
        bonuses is null ? [] : [.. bonuses.GetComponentsInChildren<BonusesRewardButton>(includeInactive: true)];

    /// <summary>On the next frame the row closes the gaps of hidden offers.</summary>
    private void Relayout() => InvokeCallback(0f, _relayout ??= RelayoutNow, false);

    /// <summary>Closes the row's gaps and numbers the offers shown, 1 the leftmost, as their keys take them.</summary>
    private void RelayoutNow()
    {
        var shown = GetShown();
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i].tKey is { } key)
            {
                key.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        foreach (var group in GetComponentsInChildren<LayoutGroup>(includeInactive: true))
        {
            group.Enabled = false;
            group.Enabled = true;
        }
    }
}
