using System.Text.Json;
using System.Text.Json.Serialization;
using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>
/// The running record of each foreground session (load time, frame rates with and without a full-screen ad, games
/// with their levels and durations, event counters, paid ad impressions) and the device and build it ran on. The
/// whole report is posted at every switch to the background and at quit; the next foreground opens a new session.
/// </summary>
public class AnalyticsManager : BaseManager
{
    public static readonly bool SHOW_DEBUG;
    /// <summary>
    /// Number of opening frames counted as loading; their time goes to _timeLoad and stays out of
    /// the frame rates.
    /// </summary>
    public const int TIME_LOAD_NB = 10;
    public const int CUSTOM_EVENT_MAX = 63;
    public const string SESSION_PATH = "analytics/session";

    /// <summary>Fixed names written into the report.</summary>
    public const string MMP_NAME = "DelvoraAttribution";
    public const string MEDIATION_NAME = "DelvoraMediation";

    /// <summary>How long quitting waits for the final report to leave.</summary>
    public static readonly TimeSpan QUIT_WAIT = TimeSpan.FromSeconds(1);

#pragma warning disable IDE1006 // the report's platform numbering keeps the publisher's name
    public enum e_Platforms
#pragma warning restore IDE1006
    {
        None = 0,
        Ios = 1,
        Android = 2,
    }

    /// <summary>Field order is the JSON member order.</summary>
    public sealed class AppData
    {
        public string device_key = "";
        public int device_platform = (int)e_Platforms.Android;
        public string device_advertising_id = "";
        public string device_model = "";
        public string device_os_version = "";
        public int device_memory_size;
        public int device_processor_count;
        public int device_processor_frequency;
        public string device_processor_type = "";
        public string game_key = "";
        public string game_version = "";
        public string game_ab_testing = "";
        public string sdk_version = OMConfig.VERSION;
        /// <summary>
        /// Null between sessions: GetSession fills it, and SessionEnd empties it after the report
        /// has been handed over.
        /// </summary>
        public SessionData? session;
    }

    /// <summary>
    /// Units differ: playtime is in milliseconds, the time_ fields in whole seconds. Counters,
    /// games and ad records grow during play, while times, rates and status strings are written by
    /// SessionEnd, so a session read earlier still shows their defaults.
    /// </summary>
    public sealed class SessionData
    {
        public string key = "";
        public bool is_first;
        public bool is_consent_flow_shown;
        public int consent_flow_status;
        /// <summary>
        /// Games begun but not finished: up one at a start, down one at a win or loss. Three
        /// starts, one win and one loss leave 1 here, with nb_win 1 and nb_lose 1.
        /// </summary>
        public int nb_start;
        public int nb_win;
        public int nb_lose;
        public long playtime;
        public int time_load;
        public int time_no_ads;
        public int time_ads;
        public int fps;
        public int fps_no_ads;
        public int fps_ads;
        public string app_tracking_status = "";
        public string push_notif_status = "";
        public AttributionData attribution = new();
        public string bundleID = "";
        public string mmp = "";
        public string mediation = "";
        public string installerName = "";
        public Dictionary<string, int> events = [];
        public List<GameData> games = [];
        public List<AdData> ads_interstitial = [];
        public List<AdData> ads_rewarded = [];
        public List<AdData> ads_banner = [];
    }

    /// <summary>
    /// The status stays START for a game left unfinished and becomes WIN or LOSE in OnGameFinished.
    /// Playtime is in milliseconds.
    /// </summary>
    public sealed class GameData
    {
        public int level;
        public float score;
        public string status = "START";
        public long playtime;
    }

    /// <summary>One paid ad impression.</summary>
    public sealed class AdData
    {
        public float revenue;
        public string? country_code;
        public string? currency;
        public string? network_name;
        public string? ad_unit_id;
        public string? network_placement;
        public string? placement;
        public string? creative_id;
    }

    /// <summary>The attribution back-end's record; carried as it is, with null for the texts it never set.</summary>
    public sealed class AttributionData
    {
        public bool is_init;
        public string? advertising_id;
        public string? ad_network;
        public string? campaign_id;
        public string? campaign_name;
        public string? site_id;
        public string? referrer;
        public string? deferred_deeplink_url;
        public bool clicked_attribution_link;
        public bool is_first_session;
    }

    /// <summary>
    /// The report classes hold public fields, which the serializer skips unless IncludeFields is
    /// set. Field names become the JSON names, so renaming a field changes the report.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>The machine's details; the platform's device record fills in when the host gives none.</summary>
    public DeviceDetails? device;

    /// <summary>Where reports go when no analytics address is configured.</summary>
    public ISessionArchive? archive;

    /// <summary>When the application last went to the background (UTC).</summary>
    public DateTimeOffset pauseTime;

    /// <summary>
    /// Set at the end of Start. Pauses and quits before that are ignored, as the device part is not
    /// filled in yet.
    /// </summary>
    private bool _onStart;
    private AppData _appData = new();
    /// <summary>
    /// The game in progress, which is also the last entry in the session's games; null between
    /// games and after a session ends.
    /// </summary>
    private GameData? _gameD;
    /// <summary>
    /// A mark on the scene clock, not a length: the time the current game began. _sessionPlaytime
    /// does the same for the session.
    /// </summary>
    private float _gamePlaytime;
    private float _sessionPlaytime;
    private float _timeLoad;
    private int _timeNb;
    private float _fpsNoAdsTime;
    private int _fpsNoAdsNb;
    private float _fpsAdsTime;
    private int _fpsAdsNb;
    private bool _skipNextFrame;

    protected override void Awake()
    {
        OMMANAGER.analyticsManager = this;
    }

    protected override void Start()
    {
        var platform = RunContext.Current.Platform;
        var requests = OMMANAGER.requestManager;
        var d = device ?? new DeviceDetails(platform.Device.Model, platform.Device.OperatingSystem,
            platform.Device.MemoryMegabytes, platform.Device.ProcessorCount, 0, "", "");
        _appData.device_key = OMConfig.DeviceKey;
        _appData.device_platform = (int)e_Platforms.Android;
        _appData.device_advertising_id = OMMANAGER.dataManager?.GetAdvertisingId() ?? "";
        _appData.device_model = d.Model ?? "";
        _appData.device_os_version = d.OsVersion ?? "";
        _appData.device_memory_size = d.MemoryMegabytes;
        _appData.device_processor_count = d.ProcessorCount;
        _appData.device_processor_frequency = d.ProcessorFrequencyMhz;
        _appData.device_processor_type = d.ProcessorType ?? "";
        _appData.game_key = requests?.GetGameKey() ?? Config.gameOmId ?? "";
        _appData.game_version = platform.ApplicationVersion ?? "";
        _appData.game_ab_testing = OMMANAGER.abTestingManager?.GetPlayerSample() ?? "";
        _appData.sdk_version = OMConfig.VERSION;
        SessionStart();
        _onStart = true;
    }

    protected override void Update()
    {
        var real = Clock.UnscaledDeltaTime;
        if (_timeNb < TIME_LOAD_NB)
        {
            _timeLoad += real;
            _timeNb++;
            return;
        }

        // The first frame after a return from the background spans the absence: it is left out of the rates.
        if (_skipNextFrame)
        {
            _skipNextFrame = false;
            return;
        }

        if (OMMANAGER.adsManager?.IsInterstitialOrRewardedVisible() == true)
        {
            _fpsAdsTime += real;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += real;
            _fpsNoAdsNb++;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_onStart)
        {
            return;
        }

        if (paused)
        {
            SessionEnd();
            pauseTime = RunContext.Current.Platform.UtcNow;
        }
        else
        {
            SessionStart();
            _skipNextFrame = true;
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (!_onStart)
        {
            return;
        }

        SessionEnd();
        OMMANAGER.requestManager?.WaitForPending(QUIT_WAIT);
    }

    /// <summary>The report as it stands (for tests and the debug log).</summary>
    public AppData appData => _appData;

    public void SessionStart()
    {
        if (_appData.session is null)
        {
            GetSession();
        }
    }

    public SessionData GetSession()
    {
        if (_appData.session is { } current)
        {
            return current;
        }

        var session = new SessionData
        {
            key = RandomUuid.New(),
            bundleID = Config.GetAndroidId() ?? "",
            mmp = Config.MmpAttribution ? MMP_NAME : "",
            mediation = MEDIATION_NAME,
            installerName = device?.InstallerName ?? "",
            attribution = OMMANAGER.mmpManager?.GetAttributionData() ?? new AttributionData(),
        };
        _appData.session = session;
        _sessionPlaytime = GameTime;
        return session;
    }

    public void SessionEnd()
    {
        if (_appData.session is not { } session)
        {
            return;
        }

        _appData.device_advertising_id = OMMANAGER.dataManager?.GetAdvertisingId() ?? "";
        var ads = OMMANAGER.adsManager;
        session.is_first = OMMANAGER.GetPlayerLaunchCount() == 1;
        session.is_consent_flow_shown = ads?.isConsentFlowShown ?? false;
        session.consent_flow_status = ads?.consentFlowStatus ?? 0;
        session.playtime = Milliseconds(_sessionPlaytime);
        session.time_load = Round(_timeLoad);
        session.time_no_ads = Round(_fpsNoAdsTime);
        session.time_ads = Round(_fpsAdsTime);
        session.fps = Rate(_fpsNoAdsNb + _fpsAdsNb, _fpsNoAdsTime + _fpsAdsTime);
        session.fps_no_ads = Rate(_fpsNoAdsNb, _fpsNoAdsTime);
        session.fps_ads = Rate(_fpsAdsNb, _fpsAdsTime);
        session.app_tracking_status = ads?.GetAppTrackingStatus() ?? "";
        session.push_notif_status = OMMANAGER.pushNotificationManager?.GetStatus() ?? "";
        // As it stands now: the attribution layer usually starts after the first session has opened.
        if (OMMANAGER.mmpManager is { } mmp)
        {
            session.attribution = mmp.GetAttributionData();
        }

        if (session.games.Count > 0 && _gameD is not null)
        {
            session.games[^1].playtime = Milliseconds(_gamePlaytime);
        }

        Post(GetAppJson());
        _gameD = null;
        _appData.session = null;
    }

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        // A key not seen in this session counts as 0, so amounts of 1, 1 and 3 leave 5.
        events[key] = events.GetValueOrDefault(key) + amount;
        DebugSession();
    }

    public void AddCustomEvent(int key, int amount)
    {
        if (key < 0 || key > CUSTOM_EVENT_MAX)
        {
            RunContext.Current.Log.Error("Analytics",
                "[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included");
            return;
        }

        AddEvent("custom_event_" + key.ToString(System.Globalization.CultureInfo.InvariantCulture), amount);
    }

    public void InterstitialShow() => AddEvent("interstitial_show", 1);

    public void InterstitialClick() => AddEvent("interstitial_click", 1);

    public void RewardedShow() => AddEvent("rewarded_show", 1);

    public void RewardedClick() => AddEvent("rewarded_click", 1);

    public void BannerShow() => AddEvent("banner_show", 1);

    public void BannerClick() => AddEvent("banner_click", 1);

    public void OnGameStarted(int level)
    {
        var session = GetSession();
        // A new start closes the time of an unfinished game before the mark moves on. That game
        // keeps its START status and stays counted in nb_start.
        if (_gameD is not null)
        {
            _gameD.playtime = Milliseconds(_gamePlaytime);
        }

        _gameD = new GameData { level = level };
        _gamePlaytime = GameTime;
        session.games.Add(_gameD);
        session.nb_start++;
        DebugSession();
    }

    public void OnGameFinished(bool win, float score)
    {
        // True when no game was started in this session or the last one is already finished; a
        // repeated call therefore cannot take nb_start below zero.
        if (_gameD is null)
        {
            return;
        }

        var session = GetSession();
        _gameD.score = score;
        _gameD.playtime = Milliseconds(_gamePlaytime);
        session.nb_start--;
        if (win)
        {
            _gameD.status = "WIN";
            session.nb_win++;
        }
        else
        {
            _gameD.status = "LOSE";
            session.nb_lose++;
        }

        _gameD = null;
        DebugSession();
    }

    /// <summary>
    /// Opens a session if there is none, unlike GetAppJson, which then writes the session as null.
    /// </summary>
    public string GetSessionJson() => JsonSerializer.Serialize(GetSession(), Json);

    public string GetAppJson() => JsonSerializer.Serialize(_appData, Json);

    public void DebugSession()
    {
        if (SHOW_DEBUG)
        {
            RunContext.Current.Log.Info("Analytics", "DebugSession " + GetSessionJson());
        }
    }

    private void Post(string json)
    {
        var requests = OMMANAGER.requestManager;
        if (requests is null || !requests.HasAddress)
        {
            archive?.Append(json);
            return;
        }

        requests.SendPost(requests.GetUrlEmpty(SESSION_PATH), json, null);
    }

    private float GameTime => Scene?.Clock.Time ?? 0f;

    /// <summary>
    /// Takes an earlier GameTime reading: a mark of 12.5 read at 20 gives 7500. Fractions of a
    /// millisecond are cut off, not rounded.
    /// </summary>
    private long Milliseconds(float since) => (long)((GameTime - since) * 1000f);

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int Round(float seconds) => (int)Math.Round(seconds, MidpointRounding.ToEven);

    /// <summary>
    /// No frames or no time gives 0 instead of a division by zero; 120 frames in 2.5 seconds give
    /// 48.
    /// </summary>
    private static int Rate(int frames, float seconds) =>
        frames == 0 || seconds <= 0f ? 0 : (int)Math.Round(frames / seconds, MidpointRounding.ToEven);

}
