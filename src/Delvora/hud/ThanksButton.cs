using System.Globalization;
using System.Numerics;
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// The milestone banner. After every <see cref="timeBetweenTwoAds"/> seconds of game time it comes up with the
/// rounded total of coins gathered so far, and 0.7 s of game time later it freezes the game. The seconds count only
/// while the player is at the game and no panel is up, so that it never freezes an empty room or waits hidden under a
/// panel; on a phone the game itself stops when it is put down. Its dismiss button offers
/// an interstitial; after it (or at once when none is due) the banner goes and the game runs again at speed 1. A banner
/// that sees no input for <see cref="UNATTENDED_SECONDS"/> real seconds goes by itself, with no interstitial, so a
/// game left alone plays on.
/// Layout: the first child carries the shade that fades in, the second child's third child the dismiss button.
/// </summary>
public class ThanksButton : OMBehaviour
{
    public const float FREEZE_DELAY = 0.7f;

    /// <summary>Real seconds without input after which an unattended banner closes by itself.</summary>
    public const float UNATTENDED_SECONDS = 10f;

    public List<Confetti> fxs = [];
    public Text text = null!;
    public readonly float timeBetweenTwoAds = 60.0f;
    public float timeCounter;
    public bool doneWithTimer;

    /// <summary>The total the banner shows.</summary>
    public Amount shownTotal;

    /// <summary>The shade's colour once the banner is up.</summary>
    public Color shade = new(1f, 1f, 1f, 0.3f);

    private Image? _shade;
    private Button? _dismiss;
    private bool _frozen;
    private bool _dismissing;
    private Action? _freeze;
    private string _head = "";
    private float _shownAt;

    /// <summary>The banner has stopped the game and holds it until dismissed.</summary>
    public bool IsFreezing => _frozen;

    public Button? DismissButton => _dismiss;

    /// <summary>The dismiss button's tap.</summary>
    public void Dismiss()
    {
        if (!doneWithTimer || _dismissing)
        {
            return;
        }

        _dismissing = true;
        var ads = OMMANAGER.adsManager;
        if (ads is null)
        {
            Resume();
        }
        else
        {
            ads.ShowInterstitial(Resume, -1f, false);
        }
    }

    /// <summary>The banner's text for a lifetime <paramref name="total"/>, written as every other amount is.</summary>
    public string GetMessage(Amount total)
    {
        shownTotal = total;
        return Services.I18nManager.Tr(BoostTexts.BANNER_HEAD) + NumberFormat.Short(total)
               + Services.I18nManager.Tr(BoostTexts.BANNER_TAIL);
    }

    protected override void Start()
    {
        if (Transform.ChildCount > 0)
        {
            _shade = Transform.GetChild(0).GameObject.GetComponent<Image>();
        }

        if (Transform.ChildCount > 1 && Transform.GetChild(1).ChildCount > 2)
        {
            _dismiss = Transform.GetChild(1).GetChild(2).GameObject.GetComponent<Button>();
        }

        foreach (var fx in fxs)
        {
            fx?.Stop();
        }

        _dismiss?.OnClick.AddListener(Dismiss);
    }

    protected override void Update()
    {
        if (!doneWithTimer && PlayerPresence.IsPresent(Scene) && ModalStack.Of(Scene)?.Top is null)
        {
            timeCounter += Clock.DeltaTime;
        }

        if (doneWithTimer && !_dismissing && IsUnattended())
        {
            RunContext.Current.Log.Info("HUD", "the banner saw no input and closes by itself");
            Resume();
            return;
        }

        if (doneWithTimer && text is not null && _head != Services.I18nManager.Tr(BoostTexts.BANNER_HEAD))
        {
            // The language changed while the banner is up: the same figure in the new words.
            _head = Services.I18nManager.Tr(BoostTexts.BANNER_HEAD);
            text.Value = GetMessage(shownTotal);
        }

        if (timeCounter < timeBetweenTwoAds || doneWithTimer)
        {
            return;
        }

        if (text is not null)
        {
            text.Value = GetMessage(DATAMANAGER.GetCoinsTotal());
            _head = Services.I18nManager.Tr(BoostTexts.BANNER_HEAD);
        }

        Transform.KillTweens(complete: false);
        var seq = Scene!.Tweens.Sequence(GameObject);
        seq.SetEase(Ease.Linear);
        seq.Append(ScaleTween(Vector3.One, 0.5f));
        if (_shade is not null)
        {
            seq.Append(ColorTween(_shade, shade, 0.2f));
        }

        foreach (var fx in fxs)
        {
            fx?.Play();
        }

        doneWithTimer = true;
        _shownAt = Clock.UnscaledTime;
        RunContext.Current.Log.Info("HUD", "Stopping time in .7s");
        InvokeCallback(FREEZE_DELAY, _freeze ??= Freeze, false);
    }

    /// <summary>No input came since the banner came up, nor in the last <see cref="UNATTENDED_SECONDS"/>. A scene
    /// without a presence counts as attended.</summary>
    private bool IsUnattended()
    {
        if (Scene?.GetSystem<PlayerPresence>() is not { } presence)
        {
            return false;
        }

        return Clock.UnscaledTime - MathF.Max(_shownAt, presence.LastInput) >= UNATTENDED_SECONDS;
    }

    private void Freeze()
    {
        // A banner dismissed before its freeze came leaves the game running.
        if (!doneWithTimer || _dismissing)
        {
            return;
        }

        _frozen = true;
        World.TimeScaleRule.Of(Scene!).Ask(Clock, this, 0f, then: 1f);
    }

    private void Resume()
    {
        Transform.KillTweens(complete: false);
        var seq = Scene!.Tweens.Sequence(GameObject);
        seq.SetEase(Ease.Linear);
        if (_shade is not null)
        {
            seq.Append(ColorTween(_shade, shade with { A = 0 }, 0.2f));
        }

        seq.Append(ScaleTween(Vector3.Zero, 0.5f));
        timeCounter = 0;
        foreach (var fx in fxs)
        {
            fx?.Stop();
        }

        doneWithTimer = false;
        _dismissing = false;
        _frozen = false;
        World.TimeScaleRule.Of(Scene!).GiveBack(Clock, this);
    }

    private Tweener<Vector3> ScaleTween(Vector3 to, float duration) =>
        new(() => Transform.LocalScale, v => Transform.LocalScale = v, to, duration, Lerp.Vector3);

    private static Tweener<Color> ColorTween(Image image, Color to, float duration) =>
        new(() => image.Color, c => image.Color = c, to, duration, Color.Lerp);
}
