using Delvora.Services;

namespace Delvora.Tests.Services;

/// <summary>An ad-mediation SDK driven by the test: initialisation comes on the first poll, loads fill at once
/// (or fail), a show raises "displayed" at once and the test decides how the ad ends.</summary>
internal sealed class ScriptedAdMediation : IAdMediation
{
    private readonly HashSet<string> _loaded = [];
    private bool _initRequested;

    public AdSdkConfiguration? Configuration { get; private set; }

    /// <summary>
    /// Handed out by the next Poll after Initialize, so a test that wants another country or
    /// consent geography must set it before that.
    /// </summary>
    public AdSdkConfiguration Config { get; set; } = new("FR", AdSdkConfiguration.ConsentFlowUserGeography.Other);

    public event Action<AdSdkConfiguration>? Initialized;

    public AdFormatCallbacks Interstitial { get; } = new();

    public AdFormatCallbacks Rewarded { get; } = new();

    public AdFormatCallbacks Banner { get; } = new();

    public bool Fill { get; set; } = true;

    /// <summary>The next show fails to display.</summary>
    public bool FailNextShow { get; set; }

    public List<string> Calls { get; } = [];

    /// <summary>When set, a shown ad ends at once, a rewarded video granting its reward when true.</summary>
    public bool? AutoClose { get; set; }

    public int RewardedRequests { get; private set; }

    public string? ShowingUnit { get; private set; }

    public int ConsentDialogs { get; private set; }

    public int DebuggerScreens { get; private set; }

    public void ShowMediationDebugger() => DebuggerScreens++;

    public void SetUserId(string userId) => Calls.Add("user:" + userId);

    public void SetVerboseLogging(bool enabled) => Calls.Add("verbose:" + enabled);

    public void Initialize() => _initRequested = true;

    public void Poll(float realDeltaSeconds)
    {
        if (_initRequested)
        {
            // Cleared before the event is raised, so a handler that calls Initialize again is
            // answered by the following Poll. Configuration is also set first, for handlers that
            // read it.
            _initRequested = false;
            Configuration = Config;
            Initialized?.Invoke(Config);
        }
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, Interstitial);

    public bool IsInterstitialReady(string adUnitId) => _loaded.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, Interstitial, "INTER");

    public void LoadRewarded(string adUnitId) => Load(adUnitId, Rewarded);

    public bool IsRewardedReady(string adUnitId) => _loaded.Contains(adUnitId);

    public void ShowRewarded(string adUnitId)
    {
        // Counted before the show is tried, so a video that fails to display is included.
        RewardedRequests++;
        Show(adUnitId, Rewarded, "REWARDED");
    }

    public void CreateBanner(string adUnitId) => Calls.Add("banner-create:" + adUnitId);

    public void SetBannerPlacement(string adUnitId, string placement) => Calls.Add("banner-placement:" + placement);

    public void ShowBanner(string adUnitId) => Calls.Add("banner-show");

    public void HideBanner(string adUnitId) => Calls.Add("banner-hide");

    /// <summary>What the player answers in the consent dialog.</summary>
    public bool ConsentAnswer { get; set; } = true;

    /// <summary>The stored answer the game told at start; null when it told none.</summary>
    public bool? StoredConsent { get; private set; }

    public void ShowConsentDialogForExistingUser(Action<bool> onAnswer)
    {
        ConsentDialogs++;
        onAnswer(ConsentAnswer);
    }

    public void SetPersonalisedAds(bool personalised) => StoredConsent = personalised;

    /// <summary>Ends the ad on screen; a rewarded video first grants its reward when <paramref name="rewarded"/>.</summary>
    public void Close(bool rewarded = false)
    {
        var unit = ShowingUnit ?? throw new InvalidOperationException("no ad on screen");
        // The format is worked out from the unit id, so a rewarded unit used in tests must contain
        // "rewarded" in lower case; other ids are closed as interstitials.
        var callbacks = unit.Contains("rewarded", StringComparison.Ordinal) ? Rewarded : Interstitial;
        var info = Info(unit, callbacks == Rewarded ? "REWARDED" : "INTER", 0);
        if (rewarded)
        {
            callbacks.RaiseRewardReceived(unit, info);
        }

        // Cleared before the hidden callback, so that a handler which shows the next ad straight
        // away does not have its unit wiped.
        ShowingUnit = null;
        callbacks.RaiseHidden(unit, info);
    }

    public static AdInfo Info(string unit, string format, double revenue, string network = "TestNet") =>
        new(format, unit, network, "np-1", "placement", "creative-1", revenue);

    private void Load(string adUnitId, AdFormatCallbacks callbacks)
    {
        Calls.Add("load:" + adUnitId);
        if (Fill)
        {
            // Added before the callback, so a handler that asks whether the unit is ready gets
            // true.
            _loaded.Add(adUnitId);
            callbacks.RaiseLoaded(adUnitId, Info(adUnitId, "", 0));
        }
        else
        {
            callbacks.RaiseLoadFailed(adUnitId, "no fill");
        }
    }

    private void Show(string adUnitId, AdFormatCallbacks callbacks, string format)
    {
        Calls.Add("show:" + adUnitId);
        // The load is used up even when the display fails, so the unit must be loaded again before
        // it reports ready.
        _loaded.Remove(adUnitId);
        var info = Info(adUnitId, format, 0);
        if (FailNextShow)
        {
            // Reset before the callback, so a retry made from the failure handler can succeed.
            FailNextShow = false;
            callbacks.RaiseDisplayFailed(adUnitId, "display failed", info);
            return;
        }

        ShowingUnit = adUnitId;
        callbacks.RaiseDisplayed(adUnitId, info);
        // Null leaves the ad on screen until the test calls Close; false closes it without a
        // reward.
        if (AutoClose is { } rewarded)
        {
            Close(rewarded);
        }
    }
}
