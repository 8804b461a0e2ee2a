/*
 * Runs the settings panel from its references, which must be assigned before Awake, because that
 * is where the listeners are added (the language button's in Start). Awake hides the switches the
 * build does not offer, wires the buttons and closes the panel; Start then adds what depends on
 * the vibration and language managers. A click passes through Guarded, changes a value held by the
 * data manager, the language manager or the display settings, and redraws from that value.
 * UpdateIHM redraws the three switches and RefreshDesktop the desktop section, so the panel keeps
 * no copy of a setting.
 */
using System.Globalization;
using Delvora.Engine.Platform;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>
/// The settings panel: switches for sound effects, music and vibration (each only where the build offers it), the
/// language button with the current flag, the data-privacy button, the version line (two quick taps open the ad
/// network's debugging screen) and, on a desktop, the data folder and the window's display choices. Nothing on it
/// reacts while a full-screen ad is up.
/// </summary>
public class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);

    public const float DOUBLE_TAP_SECONDS = 0.3f;
    public const float WIDE_MATCH = 0.69f;

    public GameObject content = null!;
    public Button bClose = null!;
    public Button bCloseBlackBG = null!;
    public Button bDataPrivacy = null!;
    public Button bSoundEffect = null!;
    public Button bSoundMusic = null!;
    public Button bVibration = null!;
    public GameObject panelBts = null!;
    public Button bLang = null!;
    public Image? iLangFlag;
    public Text? tLang;
    public Text tVersion = null!;
    public Button bVersion = null!;

    /// <summary>Optional labels showing "on"/"off" under each switch.</summary>
    public Text? tSoundEffect;
    public Text? tSoundMusic;
    public Text? tVibration;

    /// <summary>The desktop section; hidden where the platform has no display settings.</summary>
    public GameObject? gDesktop;
    public Text? tDataFolder;
    public Button? bOpenFolder;
    public Button? bFullScreen;
    public Text? tFullScreen;
    public Button? bFrameCap;
    public Text? tFrameCap;
    public Button? bQuality;
    public Text? tQuality;
    public IDisplaySettings? displaySettings;

    /// <summary>The canvas's width-or-height matching: 0.69 on a wide screen, 0 (match width) on a tall one.</summary>
    public float matchWidthOrHeight;

    private float _versionLastClick;
    /// <summary>
    /// Set by the first tap, so that a single tap made while the clock is still under 0.3 s does
    /// not count as the second of a pair against the initial time of 0.
    /// </summary>
    private bool _versionTapped;

    /// <summary>
    /// The order in which clicks step through the caps; 0 is shown as "Monitor" instead of a
    /// number.
    /// </summary>
    private static readonly int[] FrameCaps = [30, 60, 0];
    private static readonly string[] Qualities = ["auto", "low", "high"];

    public bool IsShown => content is not null && content.ActiveSelf;

    protected override void Awake()
    {
        // Only the matching value is computed here, from the screen size at this moment; it has to
        // be called again to follow a later change of size.
        UpdateCanvasScaler();
        OMMANAGER.settingManager = this;

        bSoundEffect?.GameObject.SetActive(Config.SoundEffect);
        bSoundMusic?.GameObject.SetActive(Config.SoundMusic);
        bVibration?.GameObject.SetActive(Config.Vibration);
        // Hidden until Start finds more than one language to switch between.
        bLang?.GameObject.SetActive(false);

        if (tVersion is not null)
        {
            tVersion.Value = VersionLine();
        }

        bVersion?.OnClick.AddListener(() => Guarded(OnVersionTap));
        bClose?.OnClick.AddListener(() => Guarded(Close));
        bCloseBlackBG?.OnClick.AddListener(() => Guarded(Close));
        bDataPrivacy?.OnClick.AddListener(() => Guarded(() => OMMANAGER.adsManager?.DisplayGDPR()));
        bSoundEffect?.OnClick.AddListener(() => Guarded(() =>
        {
            OMMANAGER.dataManager?.ToggleSoundEffect();
            UpdateIHM();
        }));
        bSoundMusic?.OnClick.AddListener(() => Guarded(() =>
        {
            OMMANAGER.dataManager?.ToggleSoundMusic();
            // Must follow the toggle: it reads the stored switch to decide whether the music
            // pauses or resumes.
            OMMANAGER.soundManager?.CheckStartStopMusic();
            UpdateIHM();
        }));
        bVibration?.OnClick.AddListener(() => Guarded(() =>
        {
            OMMANAGER.dataManager?.ToggleVibration();
            OMMANAGER.vibrationManager?.LightImpact(0.03f, "");
            UpdateIHM();
        }));

        SetUpDesktop();
        // Reads which buttons are active, so it has to come after the SetActive calls above.
        UpdatePanelGroup();
        UpdateIHM();
        // The panel starts closed; Show opens it.
        content?.SetActive(false);
    }

    protected override void Start()
    {
        // Where the platform has nothing to vibrate (no haptics at all) the switch would do nothing.
        bVibration?.GameObject.SetActive(Config.Vibration && OMMANAGER.vibrationManager?.haptics is not null);
        // The vibration switch may just have been hidden, which can leave the group with nothing
        // to show.
        UpdatePanelGroup();
        var i18n = OMMANAGER.i18nManager;
        if (i18n is not null && i18n.languageCount > 1 && bLang is not null)
        {
            bLang.GameObject.SetActive(true);
            ShowLanguage();
            bLang.OnClick.AddListener(() => Guarded(() =>
            {
                i18n.NextLanguages();
                ShowLanguage();
            }));
        }

        // Subscribed even with a single language. The "On" and "Off" words and the desktop labels
        // are written as translated text, so they have to be written again when the language
        // changes.
        if (i18n is not null)
        {
            i18n.onChange += () =>
            {
                UpdateIHM();
                RefreshDesktop();
            };
        }

        // Repeated because the language button may have been shown since the last call, and it
        // alone is enough to keep the group visible.
        UpdatePanelGroup();
    }

    public void Show()
    {
        if (IsAdOnScreen())
        {
            return;
        }

        // Reads the display settings again on opening, since they can change while the panel is
        // hidden.
        RefreshDesktop();
        content?.SetActive(true);
    }

    /// <summary>Hides the panel; false when it was not shown.</summary>
    public bool Close()
    {
        if (!IsShown)
        {
            return false;
        }

        // IsShown has already proved that content is not null.
        content.SetActive(false);
        return true;
    }

    public void UpdateCanvasScaler()
    {
        var platform = RunContext.Current.Platform;
        // A 1920 x 1080 screen gives 0.69 and a 1080 x 1920 one gives 0; a square screen, or no
        // platform, also gives 0.
        matchWidthOrHeight = platform is not null && platform.ScreenWidth > platform.ScreenHeight ? WIDE_MATCH : 0f;
    }

    /// <summary>Tints each offered switch with the stored switch.</summary>
    public void UpdateIHM()
    {
        var data = OMMANAGER.dataManager;
        if (data is null)
        {
            // Without stored switches the buttons keep the colours they have.
            return;
        }

        Tint(Config.SoundEffect, bSoundEffect, tSoundEffect, data.GetSoundEffect());
        Tint(Config.SoundMusic, bSoundMusic, tSoundMusic, data.GetSoundMusic());
        Tint(Config.Vibration, bVibration, tVibration, data.GetVibration());
    }

    /// <summary>
    /// Builds the line from the application version, the SDK version and, if there is one, the
    /// player's test sample: version 1.4 with sample B starts with "v1.4  sdk" and ends with "
    /// (B)".
    /// </summary>
    public string VersionLine()
    {
        var line = "v" + (RunContext.Current.Platform?.ApplicationVersion ?? "") + "  sdk" + OMConfig.VERSION;
        var sample = OMMANAGER.abTestingManager?.GetPlayerSample();
        if (!string.IsNullOrEmpty(sample))
        {
            line += " (" + sample + ")";
        }

        return line;
    }

    private void OnVersionTap()
    {
        var now = Clock.Time;
        // Each tap is measured against the one just before it: taps at 1.0 s and 1.2 s open the
        // screen, taps at 1.0 s and 1.5 s do not, but the second of those can still pair with a
        // third at 1.7 s.
        if (_versionTapped && now - _versionLastClick < DOUBLE_TAP_SECONDS)
        {
            OMMANAGER.adsManager?.ShowMediationDebugger();
        }

        _versionTapped = true;
        _versionLastClick = now;
    }

    private void ShowLanguage()
    {
        var i18n = OMMANAGER.i18nManager;
        if (i18n is null)
        {
            return;
        }

        var flag = i18n.GetCurrentStrite();
        if (iLangFlag is not null)
        {
            iLangFlag.Sprite = flag ?? "";
            // A language without a flag hides the image, so no empty sprite is drawn.
            iLangFlag.GameObject.SetActive(flag is not null);
        }

        if (tLang is not null)
        {
            tLang.Value = i18n.GetLanguageName(i18n.GetLanguage());
        }
    }

    private void UpdatePanelGroup()
    {
        if (panelBts is null)
        {
            return;
        }

        // One active button of the four is enough; a missing button counts as inactive.
        var any = (bSoundEffect?.GameObject.ActiveSelf ?? false) || (bSoundMusic?.GameObject.ActiveSelf ?? false)
                  || (bVibration?.GameObject.ActiveSelf ?? false) || (bLang?.GameObject.ActiveSelf ?? false);
        panelBts.SetActive(any);
    }

    private void SetUpDesktop()
    {
        gDesktop?.SetActive(displaySettings is not null);
        // Without display settings no listener is added, and RefreshDesktop returns early in the
        // same way.
        if (displaySettings is not { } display)
        {
            return;
        }

        bOpenFolder?.OnClick.AddListener(() => Guarded(display.OpenDataFolder));
        bFullScreen?.OnClick.AddListener(() => Guarded(() =>
        {
            display.FullScreen = !display.FullScreen;
            RefreshDesktop();
        }));
        bFrameCap?.OnClick.AddListener(() => Guarded(() =>
        {
            // IndexOf gives -1 for a cap outside the list, so 144 becomes index 0, which is 30.
            // From 0, at index 2, (2 + 1) % 3 wraps to 30 as well.
            display.FrameCap = FrameCaps[(Array.IndexOf(FrameCaps, display.FrameCap) + 1) % FrameCaps.Length];
            RefreshDesktop();
        }));
        bQuality?.OnClick.AddListener(() => Guarded(() =>
        {
            // Compared in lower case, so "LOW" is found at index 1 and moves on to "high". A null
            // or unknown quality gives -1 and moves to "auto".
            var index = Array.IndexOf(Qualities, (display.Quality ?? "").ToLowerInvariant());
            display.Quality = Qualities[(index + 1) % Qualities.Length];
            RefreshDesktop();
        }));
        RefreshDesktop();
    }

    private void RefreshDesktop()
    {
        if (displaySettings is not { } display)
        {
            return;
        }

        var i18n = OMMANAGER.i18nManager;
        // Without a language manager the key itself is shown, which is why the keys are readable
        // English words.
        string T(string key) => i18n?.Translate(key) ?? key;
        if (tDataFolder is not null)
        {
            tDataFolder.Value = display.DataFolder ?? "";
        }

        if (tFullScreen is not null)
        {
            tFullScreen.Value = T(display.FullScreen ? "On" : "Off");
        }

        SetTint(bFullScreen, display.FullScreen);
        if (tFrameCap is not null)
        {
            tFrameCap.Value = display.FrameCap > 0 ? display.FrameCap.ToString(CultureInfo.InvariantCulture) : T("Monitor");
        }

        if (tQuality is not null)
        {
            var q = (display.Quality ?? "auto").ToLowerInvariant();
            // An unknown quality is shown as "Auto", in line with the click handler, which also
            // starts such a value from the front of the list.
            tQuality.Value = T(q switch { "low" => "Low", "high" => "High", _ => "Auto" });
        }
    }

    /// <summary>
    /// Colours the button and writes the translated word under it. A switch the build does not
    /// offer is left alone, as its button is hidden.
    /// </summary>
    private void Tint(bool offered, Button? button, Text? label, bool on)
    {
        if (!offered || button is null)
        {
            return;
        }

        SetTint(button, on);
        if (label is not null)
        {
            label.Value = OMMANAGER.i18nManager?.Translate(on ? "On" : "Off") ?? (on ? "On" : "Off");
        }
    }

    private static void SetTint(Button? button, bool on)
    {
        // A missing button and a button without an Image are both skipped.
        if (button?.GetComponent<Image>() is { } image)
        {
            image.Color = on ? COLOR_ON : COLOR_OFF;
        }
    }

    /// <summary>
    /// Comparing with true makes a missing ads manager count as no ad on screen.
    /// </summary>
    private bool IsAdOnScreen() => OMMANAGER.adsManager?.IsInterstitialOrRewardedVisible() == true;

    /// <summary>
    /// The check runs at each click, not when the listener is added, so a click made during an ad
    /// is dropped and not kept for later.
    /// </summary>
    private void Guarded(Action action)
    {
        if (!IsAdOnScreen())
        {
            action();
        }
    }

    /// <summary>
    /// Needed for Close, whose bool result keeps it from converting to an Action; the result is
    /// ignored here.
    /// </summary>
    private void Guarded(Func<bool> action)
    {
        if (!IsAdOnScreen())
        {
            action();
        }
    }
}
