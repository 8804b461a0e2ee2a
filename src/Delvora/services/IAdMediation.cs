namespace Delvora.Services;

/// <summary>The ad-mediation SDK with its consent management. Every callback is delivered on the main thread,
/// from <see cref="Poll"/> or from inside the call that caused it.</summary>
public interface IAdMediation
{
    /// <summary>Known once initialised.</summary>
    AdSdkConfiguration? Configuration { get; }

    event Action<AdSdkConfiguration>? Initialized;

    AdFormatCallbacks Interstitial { get; }

    AdFormatCallbacks Rewarded { get; }

    AdFormatCallbacks Banner { get; }

    void SetUserId(string userId);

    void SetVerboseLogging(bool enabled);

    void Initialize();

    /// <summary>Advances the SDK by one frame of real time and delivers its due callbacks.</summary>
    void Poll(float realDeltaSeconds);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    void ShowRewarded(string adUnitId);

    /// <summary>Creates the banner at the bottom centre of the screen, hidden.</summary>
    void CreateBanner(string adUnitId);

    void SetBannerPlacement(string adUnitId, string placement);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>The consent-management dialog for a user who already answered once; <paramref name="onAnswer"/> is
    /// told whether the player accepts personalised ads.</summary>
    void ShowConsentDialogForExistingUser(Action<bool> onAnswer);

    /// <summary>The answer the player gave in an earlier run, told to the SDK before it shows anything.</summary>
    void SetPersonalisedAds(bool personalised);

    /// <summary>The SDK's own debugging screen; nothing where the SDK has none.</summary>
    void ShowMediationDebugger() { }
}
