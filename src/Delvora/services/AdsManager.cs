/*
 * Sits between the game and the mediation SDK and turns its callbacks into one answer per request.
 * Awake subscribes and starts the SDK; OnSdkInitialized then sets up each format that has a unit
 * id, and until that has happened show requests are declined. A show call stores the caller's
 * action and marks the format's FullScreenAd as pending; the displayed, hidden and failed
 * callbacks wired in Listen drive that object and run the action through its closed delegate.
 * Interstitial and rewarded share this path and differ only in the delegates they fill in. Update
 * polls the SDK and runs down the cooldown.
 */
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>
/// The one road to advertising: starts the mediation SDK, keeps a rewarded video, an interstitial and the banner
/// loaded, freezes game time and pauses the music while a full-screen ad is up, answers the caller when it closes,
/// paces interstitials by a cooldown in real seconds, and reports revenues (small ones added up until they count).
/// A display failure answers the caller as a declined request, so no one waits for an ad that never showed.
/// </summary>
public class AdsManager : BaseManager
{
    /// <summary>
    /// A setting with a third state: NoOverride falls back to the value in Config.
    /// </summary>
    public enum BooleanOverride
    {
        NoOverride = 0,
        True = 1,
        False = 2,
    }

    /// <summary>Revenues below this many US dollars wait in the accumulator.</summary>
    public const double REVENUE_THRESHOLD = 0.0001;

    public const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";

    public const string DATA_PRIVACY_URL = "https://delvora.example/privacy";

    /// <summary>The mediation platform's name in "ad_impression".</summary>
    public const string AD_PLATFORM = "DelvoraMediation";

    public bool isConsentFlowShown;
    public int consentFlowStatus;
    public AdBackdrop? iInterstitial;
    public AdBackdrop? iBanner;

    /// <summary>The mediation SDK; none makes every request decline.</summary>
    public IAdMediation? sdk;

    /// <summary>
    /// Action of the latest rewarded request, run with the outcome when the video closes or fails
    /// to show.
    /// </summary>
    public Action<bool>? aRewarded;
    public Action? aInterstitial;
    /// <summary>
    /// Negative means the configured interval applies; 0 is a real override and means no cooldown.
    /// </summary>
    public float delayInterstitialOverride = -1f;
    /// <summary>
    /// Decides whether a rewarded video that was on screen also restarts the interstitial cooldown.
    /// </summary>
    public BooleanOverride rewardedResetDelayOverride = BooleanOverride.NoOverride;

    /// <summary>
    /// Set when the SDK reports the reward and cleared at each show; the caller's answer is read
    /// from it at close.
    /// </summary>
    private bool _finishRewarded;
    /// <summary>
    /// Seconds left before the next interstitial. It may end slightly below zero, so readers test
    /// for 0 or less.
    /// </summary>
    private float _delayInterstitial;
    private BooleanOverride _bannerTransparencyOverride = BooleanOverride.NoOverride;
    /// <summary>
    /// The three enable flags stay false until the SDK has initialised and the format has a unit
    /// id.
    /// </summary>
    private bool _isEnableRewarded;
    private bool _isEnableInterstitial;
    private bool _isEnableBanner;
    private bool _bannerHide = true;
    /// <summary>
    /// False until one interstitial request has been declined. The first request therefore always
    /// runs its action at once, even when forced, and later ones may show an ad.
    /// </summary>
    private bool _canDisplayInterstitial;
    private AdSdkConfiguration? _sdkConfiguration;
    /// <summary>
    /// Unreported sums by ad format, network and country; loaded from the data manager at
    /// initialisation and written back on each payment.
    /// </summary>
    private Dictionary<string, double> _tooSmallRevenues = [];

    private readonly FullScreenAd _rewarded = new();
    private readonly FullScreenAd _interstitial = new();

    public bool rewardedVisible => _rewarded.visible;

    public bool interstitialVisible => _interstitial.visible;

    public float delayInterstitial
    {
        get => _delayInterstitial;
        set { }
    }

    public BooleanOverride bannerTransparencyOverride
    {
        get => _bannerTransparencyOverride;
        set
        {
            _bannerTransparencyOverride = value;
            SetBannerTransparency();
        }
    }

    /// <summary>
    /// A missing id becomes empty text, which the length checks read as "this format is off".
    /// </summary>
    private string InterstitialUnit => Config.AndroidInterstitial ?? "";

    private string RewardedUnit => Config.AndroidRewarded ?? "";

    private string BannerUnit => Config.AndroidBanner ?? "";

    protected override void Awake()
    {
        // Registered before the early returns, so callers can reach the manager and get declined
        // requests even when advertising cannot start.
        OMMANAGER.adsManager = this;

        iBanner?.SetVisible(false);
        iInterstitial?.SetVisible(false);

        // One configured unit is enough to go on; formats without an id are skipped later, one by
        // one.
        if (InterstitialUnit.Length == 0 && RewardedUnit.Length == 0 && BannerUnit.Length == 0)
        {
            OMConfig.LogWarning("[Ads] not init");
            return;
        }

        if (sdk is null)
        {
            OMConfig.LogWarning("[Ads] not init");
            RunContext.Current.Log.Info("Ads", "no ad-mediation SDK on this platform");
            return;
        }

        // Subscribed before Initialize, so the callback is not missed even if it comes during that
        // call. The user id, consent and logging are set first for the same reason: they are in
        // place when the SDK starts.
        sdk.Initialized += OnSdkInitialized;
        sdk.SetUserId(OMConfig.DeviceKey);
        // Without a stored answer the SDK is told nothing about consent.
        if (OMDataManager.StoredAdsConsent() is { } personalised)
        {
            sdk.SetPersonalisedAds(personalised);
        }

        sdk.SetVerboseLogging(Config.HasLog(OMConfig.OMLogCategories.AdMediation));
        sdk.Initialize();
    }

    protected override void Update()
    {
        // Unscaled time, because game time stands still during a full-screen ad while the SDK and
        // the cooldown must go on.
        sdk?.Poll(Clock.UnscaledDeltaTime);
        if (_delayInterstitial > 0)
        {
            _delayInterstitial -= Clock.UnscaledDeltaTime;
        }
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        // The configuration and the stored sums come before the formats are set up: the revenue
        // callbacks wired there read the country code and add to those sums.
        _sdkConfiguration = configuration;
        OMMANAGER.mmpManager?.Init();
        _tooSmallRevenues = OMMANAGER.dataManager?.GetKestrelRevenue() ?? [];
        if (Config.UseBanners)
        {
            InitializeBanner();
        }

        InitializeInterstitial();
        InitializeRewarded();
    }

    private void InitializeBanner()
    {
        SetBannerTransparency();
        if (iBanner is not null)
        {
            var x = Config.TransparentBannerBackground ? 0f : 1f;
            iBanner.color = new Color(x, x, x, x);
        }

        if (BannerUnit.Length == 0 || sdk is null)
        {
            return;
        }

        // Must be set before HideBanner(false) below, which otherwise only logs a warning and
        // leaves the banner unshown.
        _isEnableBanner = true;
        sdk.CreateBanner(BannerUnit);
        sdk.SetBannerPlacement(BannerUnit, BANNER_PLACEMENT);
        sdk.Banner.Clicked += (_, _) => Session()?.BannerClick();
        sdk.Banner.Loaded += (_, _) => Session()?.BannerShow();
        sdk.Banner.RevenuePaid += (unit, info) => AddAdData(unit, info, s => s.ads_banner);
        HideBanner(false);
        sdk.Banner.RevenuePaid += OnRevenuePaid;
    }

    private void InitializeInterstitial()
    {
        if (InterstitialUnit.Length == 0 || sdk is null)
        {
            return;
        }

        _isEnableInterstitial = true;
        // The cooldown starts full, so an unforced interstitial has to wait one whole interval
        // after initialisation.
        _delayInterstitial = GetInterstitialDelay();
        // The delegates are filled before Listen and the first load, so no callback meets the
        // empty defaults.
        _interstitial.load = LoadInterstitial;
        _interstitial.shown = () =>
        {
            Session()?.InterstitialShow();
            OMMANAGER.dataManager?.IncrementInterstitialsNb();
        };
        _interstitial.closed = displayed =>
        {
            iInterstitial?.SetVisible(false);
            _interstitial.pending = false;
            aInterstitial?.Invoke();
            // Only an ad that was on screen restarts the cooldown; after a failed show the next
            // request need not wait again.
            if (displayed)
            {
                _delayInterstitial = GetInterstitialDelay();
            }
        };
        Listen(sdk.Interstitial, _interstitial, () => Session()?.InterstitialClick(), s => s.ads_interstitial);
        LoadInterstitial();
    }

    private void InitializeRewarded()
    {
        if (RewardedUnit.Length == 0 || sdk is null)
        {
            return;
        }

        _isEnableRewarded = true;
        _rewarded.load = LoadRewarded;
        _rewarded.shown = () =>
        {
            Session()?.RewardedShow();
            OMMANAGER.dataManager?.IncrementRewardedsNb();
        };
        _rewarded.closed = displayed =>
        {
            _rewarded.pending = false;
            // True needs both a displayed video and a reward event that came before the close.
            aRewarded?.Invoke(displayed && _finishRewarded);
            // The override wins over Config: False keeps the cooldown running down even if Config
            // asks for a reset.
            if (displayed && (rewardedResetDelayOverride == BooleanOverride.True
                              || (rewardedResetDelayOverride == BooleanOverride.NoOverride && Config.rewardedResetDelay)))
            {
                _delayInterstitial = GetInterstitialDelay();
            }
        };
        sdk.Rewarded.RewardReceived += (_, _) => _finishRewarded = true;
        Listen(sdk.Rewarded, _rewarded, () => Session()?.RewardedClick(), s => s.ads_rewarded);
        LoadRewarded();
    }

    /// <summary>The callbacks both full-screen formats share.</summary>
    private void Listen(AdFormatCallbacks callbacks, FullScreenAd ad, Action clicked,
        Func<AnalyticsManager.SessionData, List<AnalyticsManager.AdData>> records)
    {
        callbacks.Loaded += (_, _) => { };
        // Each failed load schedules another try after 2 seconds, for as long as loading fails.
        callbacks.LoadFailed += (_, _) => Invoke(2f, () => ad.load());
        callbacks.DisplayFailed += (_, _, _) => OnDisplayFailed(ad);
        callbacks.Hidden += (_, _) => OnHidden(ad);
        callbacks.Displayed += (_, _) => OnDisplayed(ad);
        callbacks.Clicked += (_, _) => clicked();
        // The payment goes into the session's records first, then to the analytics report, as the
        // handlers run in subscription order.
        callbacks.RevenuePaid += (unit, info) => AddAdData(unit, info, records);
        callbacks.RevenuePaid += OnRevenuePaid;
    }

    private void LoadInterstitial() => sdk?.LoadInterstitial(InterstitialUnit);

    private void LoadRewarded() => sdk?.LoadRewarded(RewardedUnit);

    /// <summary>The cooldown length in seconds.</summary>
    public float GetInterstitialDelay() =>
        delayInterstitialOverride >= 0 ? delayInterstitialOverride : Config.InterstitialInterval;

    public bool IsRewardedAdReady() => _isEnableRewarded && sdk is not null && sdk.IsRewardedReady(RewardedUnit);

    public bool IsRewardBasedVideo() => IsRewardedAdReady();

    /// <summary>
    /// ignoreDelay skips the cooldown and nothing else: with 12 seconds left it lets the request
    /// through, but the ad must still be loaded and the first request already spent.
    /// </summary>
    public bool IsInterstitial(bool ignoreDelay) =>
        _canDisplayInterstitial
        && _isEnableInterstitial
        && (_delayInterstitial <= 0 || ignoreDelay)
        && sdk is not null
        && sdk.IsInterstitialReady(InterstitialUnit);

    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    /// <summary>Shows an interstitial when one may show now and puts <paramref name="action"/> after it; otherwise
    /// runs <paramref name="action"/> at once. A <paramref name="delay"/> of 0 or more shows the backdrop first and
    /// the ad that many game seconds later; a negative one shows the ad at once without backdrop.</summary>
    public bool ShowInterstitial(Action? action, float delay = -1f, bool force = false)
    {
        if (IsInterstitial(force))
        {
            // A delay of 0 shows the backdrop and asks for the ad in the same call; above 0 the ad
            // follows later.
            iInterstitial?.SetVisible(delay >= 0);
            OMMANAGER.soundManager?.PauseMusic();
            // Action and pending flag are set before the SDK is asked, so a failure reported
            // during the call still finds the caller to answer.
            aInterstitial = action;
            _interstitial.pending = true;
            if (delay > 0)
            {
                Invoke(delay, () => sdk?.ShowInterstitial(InterstitialUnit));
            }
            else
            {
                sdk!.ShowInterstitial(InterstitialUnit);
            }

            return true;
        }

        // From now on requests may show an ad; see the flag's field.
        _canDisplayInterstitial = true;
        action?.Invoke();
        return false;
    }

    /// <summary>Shows a rewarded video when one is ready; <paramref name="action"/> learns at its close whether the
    /// reward was earned, or at once (false) when none is ready.</summary>
    public bool ShowRewarded(Action<bool> action)
    {
        aRewarded = action;
        if (IsRewardedAdReady())
        {
            OMMANAGER.soundManager?.PauseMusic();
            // Clears the result of the previous video, so an earlier reward cannot count for this
            // one.
            _finishRewarded = false;
            _rewarded.pending = true;
            sdk!.ShowRewarded(RewardedUnit);
            return true;
        }

        action(false);
        return false;
    }

    /// <summary>
    /// While the banner is not set up this changes nothing, so IsBannerHidden keeps its starting
    /// value of true.
    /// </summary>
    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner || sdk is null)
        {
            OMConfig.LogWarning("[Ads] not init");
            return;
        }

        _bannerHide = hide;
        if (hide)
        {
            sdk.HideBanner(BannerUnit);
        }
        else
        {
            sdk.ShowBanner(BannerUnit);
        }

        iBanner?.SetVisible(!hide);
    }

    public bool IsBannerHidden() => _bannerHide;

    /// <summary>
    /// The request is made in this manager's name, and TimeScaleOn gives back that same one; the
    /// two belong in pairs.
    /// </summary>
    public void TimeScaleOff()
    {
        if (Scene is null)
        {
            return;
        }

        World.TimeScaleRule.Of(Scene).Ask(Scene.Clock, this, 0f);
    }

    public void TimeScaleOn()
    {
        if (Scene is not null)
        {
            World.TimeScaleRule.Of(Scene).GiveBack(Scene.Clock, this);
        }
    }

    public void DisplayGDPR()
    {
        // Falls back to the SDK's own configuration while the initialised callback has not come.
        // Where that is missing too, or the geography is not Gdpr, the privacy page opens instead
        // of the dialog.
        var configuration = _sdkConfiguration ?? sdk?.Configuration;
        if (configuration?.UserGeography == AdSdkConfiguration.ConsentFlowUserGeography.Gdpr && sdk is not null)
        {
            sdk.ShowConsentDialogForExistingUser(static personalised => OMDataManager.StoreAdsConsent(personalised));
        }
        else
        {
            RunContext.Current.Platform?.OpenUrl(DATA_PRIVACY_URL);
        }
    }

    public string GetAppTrackingStatus() => "";

    public void ShowMediationDebugger() => sdk?.ShowMediationDebugger();

    private void SetBannerTransparency()
    {
        if (iBanner is null)
        {
            return;
        }

        var transparent = _bannerTransparencyOverride switch
        {
            BooleanOverride.True => true,
            BooleanOverride.False => false,
            _ => Config.TransparentBannerBackground,
        };
        // One number serves all four channels: 0 gives a fully transparent colour, 1 opaque white.
        var x = transparent ? 0f : 1f;
        iBanner.color = new Color(x, x, x, x);
    }

    /// <summary>A full-screen ad is on screen: game time stops until it closes.</summary>
    private void OnDisplayed(FullScreenAd ad)
    {
        ad.visible = true;
        TimeScaleOff();
        ad.shown();
    }

    /// <summary>
    /// The caller is answered last, when time runs again, the music is back and the next ad is
    /// requested, so its action finds the game in its normal state.
    /// </summary>
    private void OnHidden(FullScreenAd ad)
    {
        ad.visible = false;
        TimeScaleOn();
        ad.load();
        OMMANAGER.soundManager?.UnPauseMusic();
        ad.closed(true);
    }

    /// <summary>A show that failed answers its caller once, as a declined request.</summary>
    private void OnDisplayFailed(FullScreenAd ad)
    {
        // Reloads even when nobody waits, so a spare ad is on its way for the next request.
        ad.load();
        if (!ad.pending)
        {
            return;
        }

        // Cleared before the answer, so a second failure report for the same show stops at the
        // check above.
        ad.pending = false;
        // Time was stopped only if the displayed callback came, so it is given back only then.
        if (ad.visible)
        {
            ad.visible = false;
            TimeScaleOn();
        }

        OMMANAGER.soundManager?.UnPauseMusic();
        ad.closed(false);
    }

    private AnalyticsManager? Session() => OMMANAGER.analyticsManager;

    /// <summary>
    /// The list function picks the session list, which lets one body serve all three formats.
    /// Without an analytics manager the payment is not recorded here.
    /// </summary>
    private void AddAdData(string adUnitId, AdInfo info, Func<AnalyticsManager.SessionData, List<AnalyticsManager.AdData>> list)
    {
        if (Session() is not { } analytics)
        {
            return;
        }

        list(analytics.GetSession()).Add(new AnalyticsManager.AdData
        {
            revenue = (float)info.Revenue,
            country_code = _sdkConfiguration?.CountryCode,
            network_name = info.NetworkName,
            ad_unit_id = adUnitId,
            network_placement = info.NetworkPlacement,
            placement = info.Placement,
            creative_id = info.CreativeIdentifier,
        });
    }

    private void OnRevenuePaid(string adUnitId, AdInfo info)
    {
        var revenue = info.Revenue;
        var key = info.AdFormat + info.NetworkName + (_sdkConfiguration?.CountryCode ?? "");
        // Two payments of 0.00006 under one key: the first stays below 0.0001 and is stored; the
        // second makes 0.00012, so the key is removed and the sum reported as one event.
        if (_tooSmallRevenues.TryGetValue(key, out var stored))
        {
            revenue += stored;
            if (revenue >= REVENUE_THRESHOLD)
            {
                _tooSmallRevenues.Remove(key);
            }
        }

        if (revenue < REVENUE_THRESHOLD)
        {
            // Holds the new total, not just this payment, since the stored part was added above.
            _tooSmallRevenues[key] = revenue;
            OMMANAGER.dataManager?.SetKestrelRevenue(_tooSmallRevenues);
            return;
        }

        OMMANAGER.analyticsSdk?.LogEvent("ad_impression",
        [
            new("ad_platform", AD_PLATFORM),
            new("ad_source", info.NetworkName),
            new("ad_unit_name", adUnitId),
            new("ad_format", info.AdFormat),
            new("value", revenue),
            new("currency", "USD"),
        ]);
        // Saves the removal, so a reported sum is not loaded and counted again at the next start.
        OMMANAGER.dataManager?.SetKestrelRevenue(_tooSmallRevenues);
    }

    /// <summary>One full-screen format's state and what differs between the two.</summary>
    private sealed class FullScreenAd
    {
        /// <summary>
        /// True from the displayed callback until the ad is hidden or reported as failed.
        /// </summary>
        public bool visible;

        /// <summary>The caller of the current request still waits for its answer.</summary>
        public bool pending;

        /// <summary>
        /// Requests the next ad of this format. Like the other two delegates it does nothing until
        /// the format's set-up fills it in.
        /// </summary>
        public Action load = () => { };

        /// <summary>Counts the impression.</summary>
        public Action shown = () => { };

        /// <summary>Answers the caller; true when the ad was on screen.</summary>
        public Action<bool> closed = _ => { };
    }
}
