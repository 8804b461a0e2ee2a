/*
 * Draws the state of a LocalAdNetwork and sends the player's answers back to it. Attach builds
 * every screen once, and Update then copies the network's state into those widgets on each call,
 * switching them on or off. Buttons and modal keys change nothing on screen themselves: they call
 * the network or clear the debug flag, and the next Update shows the result. The widget fields are
 * filled only by Attach, so it must run before Update. The overlay's own state is little more than
 * the glow's clock and the debug flag.
 */
using System.Globalization;
using Delvora.Desktop.UI;
using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Screens;
using Delvora.Services;
using static Delvora.Desktop.UI.OverlayParts;
using EngineColor = Delvora.Engine.Rendering.Color;
using Vector2 = System.Numerics.Vector2;

namespace Delvora.Desktop.Services;

/// <summary>
/// The local ad network's screens over the game, on a canvas of their own: the ad backdrops of the advertising flow,
/// the banner strip at the bottom, the full-screen ad card with its countdown and close button, the consent dialog,
/// and a debug screen (F9). The card, the dialog and the debug screen are panels on the modal stack above every
/// other: Esc closes the card (a rewarded video closed early earns nothing) and the debug screen, and declines in the
/// dialog; Enter closes the card once closing loses nothing, and accepts in the dialog.
/// </summary>
public sealed class LocalAdOverlay(LocalAdNetwork network) : IDesktopOverlay
{
    public const int SORT_ORDER = 1000;
    /// <summary>
    /// Size of a fixed pool of labels; text past it is not shown. UpdateDebug writes 11 lines
    /// before the events when there is an ads manager, which leaves room for 29 events.
    /// </summary>
    private const int DEBUG_LINES = 40;

    private static readonly EngineColor Gold = Rgba(255, 196, 64);
    private static readonly EngineColor Dark = Rgba(40, 40, 50);

    /// <summary>
    /// Cleared and refilled on each refresh, so the debug screen does not need a new list per
    /// frame.
    /// </summary>
    private readonly List<string> _debugText = [];
    private readonly Text[] _debugLines = new Text[DEBUG_LINES];
    private UiCanvas _canvas = null!;
    private Image _bannerBackdrop = null!;
    private GameObject _banner = null!;
    private Text _bannerText = null!;
    private Image _interstitial = null!;
    private GameObject _card = null!;
    private RectTransform _glow = null!;
    private Text _kind = null!;
    private Text _network = null!;
    private Text _pitch = null!;
    private Text _play = null!;
    private Text _status = null!;
    private Text _hint = null!;
    private Image _progress = null!;
    private Image _closeMark = null!;
    private GameObject _consent = null!;
    private Text _consentTitle = null!;
    private Text _consentLine1 = null!;
    private Text _consentLine2 = null!;
    private Text _accept = null!;
    private Text _decline = null!;
    private GameObject _debug = null!;
    /// <summary>
    /// Sum of the deltas given to Update; it drives only the pulse of the card's glow.
    /// </summary>
    private float _time;
    private bool _debugShown;

    /// <summary>The player's language for the card's texts (the keys themselves without the language service).</summary>
    private static string T(string key) => I18nManager.Tr(key);

    /// <summary>
    /// The number becomes invariant text before it enters the translated pattern, so a language
    /// cannot change its digits. A translation must keep a valid {0}: "Close in {0} s" with 3 gives
    /// "Close in 3 s".
    /// </summary>
    private static string Format(string key, double seconds) =>
        string.Format(CultureInfo.InvariantCulture, T(key), seconds.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The banner and the two backdrops do not count, so the game keeps its input while only they
    /// are up.
    /// </summary>
    public bool CapturesInput => network.Showing is not null || network.ConsentDialogOpen || _debugShown;

    /// <summary>The ad card on screen, for the tests: null while none is up.</summary>
    public GameObject? Card => _card is { ActiveSelf: true } ? _card : null;

    /// <summary>
    /// Flips the flag only; the panel itself follows in the next Update.
    /// </summary>
    public void ToggleDebug() => _debugShown = !_debugShown;

    public void Attach(Scene scene, IPlatform? platform)
    {
        // The canvas is kept because UpdateDebug needs its current width to choose a font size.
        _canvas = Canvas("AdCanvas", SORT_ORDER, platform);
        var root = _canvas.Transform;
        BuildBanner(root);
        _interstitial = Fill(Cover("Interstitial", root), EngineColor.Clear);
        BuildCard(root);
        BuildConsent(root);
        BuildDebug(root);
        scene.Add(_canvas.GameObject);
        // Brings visibility and texts in line with the network at once, without moving the clock;
        // otherwise the panels would stay as built, with empty labels, until the first frame. It
        // reads OMManager.instance, which must therefore be set before Attach is called.
        Update(0f);
    }

    public void Update(float realDeltaSeconds)
    {
        _time += realDeltaSeconds;
        if (network.DebugScreenRequested)
        {
            // The request is used up here. Left set, it would open the screen again on the Update
            // after each close.
            network.DebugScreenRequested = false;
            _debugShown = true;
        }

        var ads = OMManager.instance.adsManager;
        // A null colour stands for "no backdrop": it covers a missing ads manager, a missing
        // banner and one that is not visible. The interstitial's backdrop below follows the same
        // rule.
        var backdrop = ads?.iBanner is { Visible: true } b ? b.color : (EngineColor?)null;
        _bannerBackdrop.GameObject.SetActive(backdrop is not null);
        _bannerBackdrop.Color = backdrop ?? EngineColor.Clear;
        _banner.SetActive(network.BannerVisible);
        _bannerText.Value = network.BannerAd is { } ad ? $"{ad.NetworkName}  -  {T("Ad")}" : T("Ad loading...");
        var interstitial = ads?.iInterstitial is { Visible: true } i ? i.color : (EngineColor?)null;
        _interstitial.GameObject.SetActive(interstitial is not null);
        _interstitial.Color = interstitial ?? EngineColor.Clear;

        _card.SetActive(network.Showing is not null);
        // The card's texts are refreshed only while an ad is up; a hidden card keeps the last ad's
        // texts until the next one overwrites them.
        if (network.Showing is { } shown)
        {
            UpdateCard(shown);
        }

        _consent.SetActive(network.ConsentDialogOpen);
        // Set on each Update rather than in BuildConsent, so a change of language reaches an open
        // dialog.
        _consentTitle.Value = T("Your privacy choices");
        _consentLine1.Value = T("May we and our partners use your data");
        _consentLine2.Value = T("to show ads that suit you?");
        _accept.Value = T("Accept");
        _decline.Value = T("Decline");

        _debug.SetActive(_debugShown);
        if (_debugShown)
        {
            UpdateDebug(ads);
        }
    }

    private void BuildBanner(Transform root)
    {
        var strip = Rect("BannerBackdrop", root);
        // Both anchors lie on the bottom edge, so the width follows the canvas and the height
        // comes from SizeDelta alone.
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(0f, 6f * UNIT);
        _bannerBackdrop = Fill(strip, EngineColor.Clear);

        var banner = Rect("Banner", root);
        banner.AnchorMin = new Vector2(0.05f, 0f);
        banner.AnchorMax = new Vector2(0.95f, 0f);
        banner.Pivot = new Vector2(0.5f, 0f);
        // The banner takes 76% of the strip's height and is raised by 12%, which leaves an equal
        // 12% above it: 0.12 + 0.76 + 0.12 = 1. Change these figures together.
        banner.SizeDelta = new Vector2(0f, 6f * UNIT * 0.76f);
        banner.AnchoredPosition = new Vector2(0f, 6f * UNIT * 0.12f);
        banner.GameObject.AddComponent(new Image
        {
            Color = Rgba(40, 90, 160),
            GradientTo = Rgba(90, 40, 150),
            GradientAcross = true,
            RaycastTarget = true,
        });
        Button(banner, () => network.Click(banner: true)).PressedTint = EngineColor.White;
        var h = 6f * UNIT * 0.76f;
        var label = Cover("Text", banner.Transform);
        // With a central pivot, narrowing by 0.3 h and moving right by 0.15 h insets the text's
        // left edge by 0.3 h and leaves its right edge where it was.
        label.SizeDelta = new Vector2(-h * 0.3f, 0f);
        label.AnchoredPosition = new Vector2(h * 0.15f, 0f);
        _bannerText = Label(label, "", h * 0.5f, EngineColor.White, TextAlign.Left);
        _banner = banner.GameObject;
    }

    private void BuildCard(Transform root)
    {
        const float h = UiCanvas.ReferenceHeight;
        var card = Cover("Card", root);
        card.GameObject.AddComponent(new Image { Color = Rgba(18, 24, 48), GradientTo = Rgba(60, 28, 80), RaycastTarget = true });
        // Three discs on one centre, each with a corner radius of half its side (28 and 14, 20 and
        // 10, 14 and 7). Only the glow is kept in a field, because UpdateCard resizes it.
        _glow = Square("Glow", card.Transform, 0.5f, 0.38f * h, 28f * UNIT);
        Fill(_glow, Rgba(255, 200, 60, 60), 14f * UNIT);
        Fill(Square("Sun", card.Transform, 0.5f, 0.38f * h, 20f * UNIT), Gold, 10f * UNIT);
        Fill(Square("Core", card.Transform, 0.5f, 0.38f * h, 14f * UNIT), Rgba(255, 226, 120), 7f * UNIT);

        _kind = Centred(card.Transform, 0.12f * h, 3.2f * UNIT, Rgba(200, 200, 230));
        _network = Centred(card.Transform, 0.17f * h, 4.2f * UNIT, EngineColor.White);
        _pitch = Centred(card.Transform, 0.58f * h, 3f * UNIT, EngineColor.White);

        var ctaHeight = 7f * UNIT;
        var cta = Band("PlayNow", card.Transform, 0.2f, 0.8f, 0.68f * h, ctaHeight);
        Fill(cta, Rgba(80, 200, 120), 0.2f * ctaHeight, blocking: true);
        Button(cta, () => network.Click(banner: false));
        _play = Label(Cover("Label", cta.Transform), "", ctaHeight * 0.5f, EngineColor.White);

        _status = Centred(card.Transform, 0.8f * h, 2.6f * UNIT, Rgba(230, 230, 230));
        _hint = Centred(card.Transform, 0.85f * h, 2.2f * UNIT, Rgba(200, 200, 210));

        var bar = Rect("Progress", card.Transform);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(0f, UNIT);
        _progress = Fill(bar, Gold);

        var size = 6f * UNIT;
        var close = Rect("Close", card.Transform).Place(Vector2.One, new Vector2(-2f * UNIT, -2f * UNIT), new Vector2(size, size));
        Fill(close, Rgba(0, 0, 0, 140), size / 2f, blocking: true);
        // The button is live from the start, even while its mark is dimmed; whether a request is
        // granted is left to the network.
        Button(close, network.RequestClose).PressedTint = EngineColor.White;
        _closeMark = new Image { Sprite = "close" };
        Cover("Mark", close.Transform).GameObject.AddComponent(_closeMark);

        card.GameObject.AddComponent(new ModalPanel { Layer = ModalLayers.CARDS, Cancel = network.RequestClose, Default = CloseIfNothingLost });
        _card = card.GameObject;
    }

    /// <summary>Enter closes the card only once closing earns what watching would.</summary>
    private void CloseIfNothingLost()
    {
        // For any format but the rewarded one this passes at once, even during the countdown, and
        // RequestClose decides. A rewarded ad passes only after Rewarded is set.
        if (network.Showing is { } shown && (shown.Format != LocalAdNetwork.REWARDED || shown.Rewarded))
        {
            network.RequestClose();
        }
    }

    private void UpdateCard(LocalAdNetwork.ShownAd shown)
    {
        // Maps the sine to 0..1, so the glow's diameter swings between 28 and 32 units about every
        // 2.1 seconds.
        var pulse = 0.5f + (0.5f * MathF.Sin(_time * 3f));
        var glow = 2f * (14f + (2f * pulse)) * UNIT;
        _glow.SizeDelta = new Vector2(glow, glow);
        // The radius must follow the new size or the disc would turn into a rounded square. The
        // Image is the one Fill added in BuildCard.
        _glow.GameObject.GetComponent<Image>()!.CornerRadius = glow / 2f;

        var isRewarded = shown.Format == LocalAdNetwork.REWARDED;
        _kind.Value = T(isRewarded ? "Rewarded video" : "Advertisement");
        _network.Value = shown.Info.NetworkName;
        _pitch.Value = T("Dig deeper with Lantern Quest!");
        _play.Value = T("Play now");
        _hint.Value = isRewarded && !shown.Rewarded ? T("Closing now earns nothing") : "";
        // Seconds are rounded up, so the countdown does not show 0 while time remains: with
        // CloseAfter 5 and Elapsed 2.3, the 2.7 left reads as 3.
        _status.Value = isRewarded
            ? shown.Rewarded ? T("Reward earned - close to collect") : Format("Reward in {0} s", Math.Ceiling(shown.Left))
            : shown.CanClose ? T("You can close this ad") : Format("Close in {0} s", Math.Ceiling(shown.CloseAfter - shown.Elapsed));
        // The clamp holds the bar full if Elapsed runs past Duration; 15 of 30 seconds gives 0.5.
        _progress.FillAmount = Math.Clamp(shown.Elapsed / shown.Duration, 0f, 1f);
        _closeMark.Color = shown.CanClose ? Rgba(255, 255, 255, 230) : Rgba(255, 255, 255, 70);
    }

    private void BuildConsent(Transform root)
    {
        const float h = UiCanvas.ReferenceHeight;
        var consent = Cover("Consent", root);
        Fill(consent, Rgba(0, 0, 0, 160), blocking: true);
        // Puts the box from 14 units above the middle to 16 below. The texts are placed from this
        // top, but the buttons from the middle: they start 22 units down and end at 27.5, leaving
        // 2.5 units below them. Moving the box means moving both.
        var top = (0.5f * h) - (14f * UNIT);
        var box = Band("Box", consent.Transform, 0.08f, 0.92f, top, 30f * UNIT);
        Fill(box, Rgba(250, 248, 240), 0.04f * 30f * UNIT, blocking: true);
        _consentTitle = Label(Band("Title", consent.Transform, 0.122f, 0.878f, top + (2.5f * UNIT), 3.2f * UNIT), "", 3.2f * UNIT, Dark);
        _consentLine1 = Label(Band("Line1", consent.Transform, 0.122f, 0.878f, top + (8f * UNIT), 2.3f * UNIT), "", 2.3f * UNIT, Dark);
        _consentLine2 = Label(Band("Line2", consent.Transform, 0.122f, 0.878f, top + (11f * UNIT), 2.3f * UNIT), "", 2.3f * UNIT, Dark);

        var y = (0.5f * h) + (8f * UNIT);
        var height = 5.5f * UNIT;
        var accept = Band("Accept", consent.Transform, 0.5f, 0.84f, y, height);
        // Accept and Decline meet at the middle of the width; moving each outwards by one unit
        // opens a gap of two without changing their widths.
        accept.AnchoredPosition += new Vector2(UNIT, 0f);
        Fill(accept, Rgba(70, 150, 240), 0.2f * height, blocking: true);
        Button(accept, () => network.AnswerConsent(true));
        _accept = Label(Cover("Label", accept.Transform), "", height * 0.5f, EngineColor.White);
        var decline = Band("Decline", consent.Transform, 0.16f, 0.5f, y, height);
        decline.AnchoredPosition -= new Vector2(UNIT, 0f);
        Fill(decline, Rgba(200, 200, 205), 0.2f * height, blocking: true);
        Button(decline, () => network.AnswerConsent(false));
        _decline = Label(Cover("Label", decline.Transform), "", height * 0.5f, Dark);

        // The keys give the same answers as the buttons, and the dialog stays up until the network
        // clears ConsentDialogOpen.
        consent.GameObject.AddComponent(new ModalPanel
        {
            Layer = ModalLayers.CARDS,
            Cancel = () => network.AnswerConsent(false),
            Default = () => network.AnswerConsent(true),
        });
        _consent = consent.GameObject;
    }

    private void BuildDebug(Transform root)
    {
        // Light text on a near-opaque dark ground: it must read over any HUD or card under it.
        var debug = Cover("Debug", root);
        Fill(debug, Rgba(14, 18, 26, 240), blocking: true);
        Button(debug, () => _debugShown = false).PressedTint = EngineColor.White;
        for (var i = 0; i < DEBUG_LINES; i++)
        {
            // Position and sizes here are provisional; UpdateDebug sets them for each label before
            // the text is read.
            _debugLines[i] = Label(Band("Line", debug.Transform, 0f, 1f, 0f, 10f), "", 10f, Rgba(180, 255, 180), TextAlign.Left);
        }

        void Close() => _debugShown = false;
        debug.GameObject.AddComponent(new ModalPanel { Layer = ModalLayers.CARDS, Cancel = Close, Default = Close });
        _debug = debug.GameObject;
    }

    private void UpdateDebug(AdsManager? ads)
    {
        _debugText.Clear();
        _debugText.Add("Local ad network - debug (F9, Esc or click to close)");
        // Configuration is null until the network is initialised, and the fields taken from it
        // then read "-".
        _debugText.Add($"initialised: {network.Configuration is not null}  country: {network.Configuration?.CountryCode ?? "-"}  region: {network.Configuration?.UserGeography.ToString() ?? "-"}");
        _debugText.Add($"user: {network.UserId}");
        _debugText.Add($"fill rate: {network.Settings.fillRate:0.00}  latency: {network.Settings.loadLatencySeconds:0.0} s  video: {network.Settings.rewardedSeconds:0.0} s");
        _debugText.Add($"loaded: {string.Join(", ", network.LoadedUnits)}");
        _debugText.Add($"loading: {string.Join(", ", network.LoadingUnits)}");
        _debugText.Add($"banner: {network.BannerUnit ?? "-"} {(network.BannerVisible ? "shown" : "hidden")}");
        _debugText.Add($"impressions: {network.Impressions}  revenue: ${network.RevenueTotal:0.000000}");
        // Three states: null means the player has not been asked, which is kept apart from a
        // refusal.
        _debugText.Add($"consent: {(network.PersonalisedAds is { } p ? (p ? "personalised" : "not personalised") : "not asked")}");
        if (ads is not null)
        {
            _debugText.Add($"rewarded ready: {ads.IsRewardBasedVideo()}  interstitial cooldown: {Math.Max(0, ads.delayInterstitial):0.0} s");
        }

        _debugText.Add("");
        foreach (var note in network.RecentEvents)
        {
            _debugText.Add("- " + note);
        }

        var width = _canvas.Size.X;
        // Two units at most, less on a narrow canvas: a width of 680 limits the font to 20.
        var size = MathF.Min(2f * UNIT, width / 34f);
        var y = 3f * UNIT;
        // Runs over the whole pool, not just the lines in use, so labels left from a longer list
        // are blanked.
        for (var i = 0; i < DEBUG_LINES; i++)
        {
            var line = _debugLines[i];
            line.Value = i < _debugText.Count ? _debugText[i] : "";
            line.FontSize = size;
            var rect = line.GetComponent<RectTransform>()!;
            rect.SizeDelta = new Vector2(-6f * UNIT, size * 1.2f);
            rect.AnchoredPosition = new Vector2(0f, -y);
            y += size * 1.4f;
        }
    }

    /// <summary>A line centred across the card, its top <paramref name="top"/> below the card's, shrunk to 90% of its width.</summary>
    private static Text Centred(Transform parent, float top, float size, EngineColor colour) =>
        Label(Band("Text", parent, 0.05f, 0.95f, top, size), "", size, colour);
}
