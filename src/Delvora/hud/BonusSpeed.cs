using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// A timed boost: after a watched rewarded video its timer runs <see cref="DURATION"/> seconds of real time, shown as
/// minutes and seconds in place of the button. The HUD's speed boost makes the world run at double speed; its coin
/// boost doubles the coins paid in. Shown only while playing with at least one miner; hidden, the timer keeps its time.
/// </summary>
public class BonusSpeed : OMBehaviour
{
    public const float DURATION = 300f;

    public Button bt = null!;
    public Image iTimer = null!;
    public Text tTimer = null!;

    private float _timer;
    private int _shownSeconds = -1;

    /// <summary>Remaining real seconds.</summary>
    public float Timer => _timer;

    public bool IsActive() => _timer > 0;

    /// <summary>The boost button's tap: a rewarded video, then the timer.</summary>
    public void OnTap() => OMMANAGER.adsManager?.ShowRewarded(success =>
    {
        if (!success)
        {
            return;
        }

        _timer = DURATION * Expedition.Perks.BoostLengthFactor;
        OMMANAGER.soundManager?.PlayEffect("Bonus", 1f, 1f, "", 0.03f);
    });

    protected override void Start() => bt?.OnClick.AddListener(OnTap);

    protected override void Update()
    {
        var menu = GAME.menuGame;
        var shown = GAME.state == Game.States.Playing && menu?.bbWorkersNb is { } miners && miners.GetValue() >= 1;
        if (!shown)
        {
            Show(button: false, timer: false);
            return;
        }

        if (_timer > 0)
        {
            Show(button: false, timer: true);
            _timer = MathF.Max(0, _timer - Clock.UnscaledDeltaTime);
            if (tTimer is not null && (int)_timer != _shownSeconds)
            {
                _shownSeconds = (int)_timer;
                tTimer.Value = _timer.ToStringTime();
            }

            return;
        }

        Show(button: true, timer: false);
        if (bt is not null)
        {
            bt.Interactable = OMMANAGER.adsManager?.IsRewardBasedVideo() == true;
        }
    }

    private void Show(bool button, bool timer)
    {
        if (bt is not null && bt.GameObject.ActiveSelf != button)
        {
            bt.GameObject.SetActive(button);
        }

        if (iTimer is not null && iTimer.GameObject.ActiveSelf != timer)
        {
            iTimer.GameObject.SetActive(timer);
        }
    }
}
