using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The configuration record of the build, loaded from the resources ("Config/OMConfigData").</summary>
public class OMConfig
{
    public const string VERSION = "2.1.0";

    public const string RESOURCE_PATH = "Config/OMConfigData";

    [Flags]
    public enum OMLogCategories
    {
        None = 0,
        TEResourceLoad = 1,
        TERequests = 2,
        AdMediation = 4,
    }

    /// <summary>One local notification scheduled at every launch.</summary>
    public class Notification
    {
        public string? key;
        public string? title;
        public string? message;
        public int minutes;
        public bool repeats;
        public bool optionAlert = true;
        public bool optionSound = true;
        public bool optionBadge = true;
        public int numberBadge;
    }

    public string gameOmId = "";
    public bool Vibration;
    public bool VibrationDebugLog;
    public bool SoundEffect;
    public bool SoundMusic;
    public bool NotifAuthorizationAlert = true;
    public bool NotifAuthorizationBadge = true;
    public bool NotifAuthorizationSound = true;
    public List<Notification> NotificationsAuto = [];
    public uint ABVersion = 1;
    public string ABForcedSample = "";
    public List<string> ABSamples = [];
    public bool ABDebugLog = true;
    public bool UseBanners = true;
    public bool UseBannersInEditor = true;
    public float InterstitialInterval = 20f;
    public bool rewardedResetDelay;
    public OMLogCategories activeLogs;
    public string Name = "";
    public string SocialAppId = "";
    public string SocialClientToken = "";
    public string appleId = "";
    public bool MmpAttribution = true;
    public string AdNetworkAndroidAppId = "";
    public string AdNetworkIosAppId = "";
    public string IosInterstitial = "";
    public string IosRewarded = "";
    public string IosBanner = "";
    public string AndroidInterstitial = "";
    public string AndroidRewarded = "";
    public string AndroidBanner = "";

    /// <summary>Base address of the publisher's analytics API (ending with the "v" before the version); empty: session
    /// reports are kept in the data folder.</summary>
    public string analyticsUrl = "";

    /// <summary>The application's package identifier.</summary>
    public string PackageId = "";

    public bool TransparentBannerBackground { get; set; }

    /// <summary>The install's random identifier (never the machine's or its user's name).</summary>
    public static string DeviceKey => OMDataManager.GetDeviceKey();

    /// <summary>The record from the resources, or null when it is missing or malformed (the loader logs why).</summary>
    public static OMConfig? Create() => RunContext.Current.Resources?.LoadJson<OMConfig>(RESOURCE_PATH);

    public string GetAndroidId() => PackageId;

    public bool HasLog(OMLogCategories category) => (activeLogs & category) == category;

    public static void LogWarning(string message) => RunContext.Current.Log.Warning("Services", "[Tessera][CONFIG]" + message);
}
