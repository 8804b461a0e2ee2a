using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// One bonus offer. A tap asks for a rewarded video; once it is watched the offer runs for <see cref="timeLife"/>
/// seconds of real time, the other offers go, <see cref="onClick"/> starts its effect and the camera moves out to
/// <see cref="zoom"/> (−1 leaves it alone). When the time is up the offers bar starts again, <see cref="onEnd"/> is
/// raised and the zoom returns to what it was 0.5 s of game time later. It counts down only while it is shown. Started
/// without a video (<see cref="TakeFree"/>) it runs at <see cref="FREE_STRENGTH"/>: for that share of its time and on that
/// share of the columns or workers.
/// </summary>
public class BonusesRewardButton : OMBehaviour
{
    public const float FREE_STRENGTH = 0.5f;

    public float timeLife = 60f;
    public int zoom = -1;
    public Button bt = null!;

    /// <summary>Shows the duration while the offer waits and the time left while it runs.</summary>
    public Text? tTime;

    /// <summary>The cap with the digit key that takes the offer, numbered by the row.</summary>
    public Text? tKey;

    public ClickEvent onClick = new();
    public ClickEvent onEnd = new();

    private float _time;
    private BonusesReward? _bonusesReward;
    private int _zoom = -1;
    private string _shownLanguage = "";
    private int _shownSeconds = -1;

    /// <summary>Remaining real seconds of the running offer.</summary>
    public float TimeLeft => _time;

    /// <summary>1 for an offer paid with a video, <see cref="FREE_STRENGTH"/> for one started without.</summary>
    public float Strength { get; private set; } = 1f;

    public bool IsActive() => _time > 0;

    /// <summary>The offer's tap: a rewarded video, then the offer runs.</summary>
    public void OnTap() => OMMANAGER.adsManager?.ShowRewarded(success =>
    {
        if (success)
        {
            Begin(1f);
        }
    });

    /// <summary>Starts the offer without a video, at <see cref="FREE_STRENGTH"/>.</summary>
    public void TakeFree()
    {
        if (!IsActive())
        {
            Begin(FREE_STRENGTH);
        }
    }

    protected override void Start()
    {
        _bonusesReward = GetComponentInParent<BonusesReward>();
        bt?.OnClick.AddListener(OnTap);
        ShowTime();
    }

    protected override void Update()
    {
        if (bt is not null)
        {
            bt.Interactable = _time <= 0;
        }

        // An offer's time runs in real seconds, but not while the game stands still (the banner, an ad).
        if (_time > 0 && Clock.TimeScale > 0f)
        {
            _time = MathF.Max(0, _time - Clock.UnscaledDeltaTime);
            if (_time == 0)
            {
                End();
            }
        }

        ShowTime();
    }

    private void Begin(float strength)
    {
        Strength = strength;
        _time = timeLife * strength;
        _bonusesReward ??= GetComponentInParent<BonusesReward>();
        _bonusesReward?.HideUnactive();
        onClick.Invoke(e => RunContext.Current.Log.Error("HUD", $"{GameObject.Name} start: {e}"));
        var menu = GAME.menuGame;
        if (zoom >= 0 && menu is not null)
        {
            _zoom = menu.zoom;
            menu.zoom = Math.Min(zoom, MenuGame.MAX_ZOOM);
        }

        OMMANAGER.soundManager?.PlayEffect("Bonus", 1f, 1f, "", 0.03f);
    }

    private void End()
    {
        _bonusesReward ??= GetComponentInParent<BonusesReward>();
        _bonusesReward?.Reset();
        onEnd.Invoke(e => RunContext.Current.Log.Error("HUD", $"{GameObject.Name} end: {e}"));
        if (_zoom == -1 || GAME.menuGame is not { } menu)
        {
            return;
        }

        var saved = _zoom;
        if (GAME.map is { } map && map.IsAlive())
        {
            map.InvokeCallback(0.5f, () => menu.zoom = saved, false);
        }
        else
        {
            menu.zoom = saved;
        }
    }

    private void ShowTime()
    {
        var seconds = (int)MathF.Ceiling(_time > 0 ? _time : timeLife);
        // Written again when the second or the language changes.
        var language = Services.I18nManager.Tr(BoostTexts.SECONDS);
        if (tTime is null || (seconds == _shownSeconds && language == _shownLanguage))
        {
            return;
        }

        _shownSeconds = seconds;
        _shownLanguage = language;
        tTime.Value = BoostTexts.Duration(seconds);
    }
}
