using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The publisher services root: holds the configuration record and a slot per service, and hears when a
/// world starts and ends. Its creation step must run before the services' (they register in its slots).</summary>
public class OMManager : BaseManager
{
    public const string VERSION = "0.1.0";

    /// <summary>The single live root of the run.</summary>
    public static OMManager instance => RunContext.Current.OMMANAGER;

    public OMConfig? omConfig;

    private int _currentLevel;

    public bool HasGameStarted { get; private set; }

    public int currentLevel => _currentLevel;

    public AnalyticsManager? analyticsManager { get; set; }

    public AdsManager? adsManager { get; set; }

    public MmpManager? mmpManager { get; set; }

    public SoundManager? soundManager { get; set; }

    public VibrationManager? vibrationManager { get; set; }

    public OMDataManager? dataManager { get; set; }

    public ABTestingManager? abTestingManager { get; set; }

    /// <summary>The social SDK's service; this build has none.</summary>
    public Behaviour? socialManager { get; set; }

    /// <summary>A consent screen of its own; this build has none (the ad network's consent dialog serves).</summary>
    public Behaviour? gdprManager { get; set; }

    public I18nManager? i18nManager { get; set; }

    public NoInternetManager? noInternetManager { get; set; }

    public PushNotificationManager? pushNotificationManager { get; set; }

    public RequestManager? requestManager { get; set; }

    public SettingManager? settingManager { get; set; }

    /// <summary>The platform's analytics SDK, when it has one.</summary>
    public IAnalyticsSdk? analyticsSdk { get; set; }

    protected override void Awake()
    {
        var run = RunContext.Current;
        if (run.TryGetServicesRoot(out var live) && live.IsAlive() && !ReferenceEquals(live, this))
        {
            Scene?.Destroy(GameObject);
            return;
        }

        run.OMMANAGER = this;
        omConfig ??= new OMConfig();
        if (!IsTestBuild())
        {
            omConfig.activeLogs = OMConfig.OMLogCategories.None;
            omConfig.ABDebugLog = false;
        }

        RunContext.Current.Log.Info("Services", "[Tessera] OMManager : Initialize !");
    }

    protected override void Start()
    {
        if (dataManager is null)
        {
            return;
        }

        dataManager.SetPlayerLaunchCount(dataManager.GetPlayerLaunchCount() + 1);
        if (dataManager.GetPlayerLaunchCount() == 20 && mmpManager is not null)
        {
            mmpManager.OnMmpsInit += () => mmpManager.SendEvent("20_game_launch");
        }
    }

    public void OnGameStarted(int level)
    {
        if (HasGameStarted)
        {
            return;
        }

        HasGameStarted = true;
        analyticsManager?.OnGameStarted(level);
        dataManager?.SetPlayerGameCount(dataManager.GetPlayerGameCount() + 1);
        _currentLevel = level;
    }

    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted)
        {
            return;
        }

        HasGameStarted = false;
        analyticsManager?.OnGameFinished(levelComplete, score);
        dataManager?.IncrementLevelPlayed(_currentLevel, levelComplete);
    }

    public int GetPlayerLaunchCount() => dataManager?.GetPlayerLaunchCount() ?? 0;

    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    /// <summary>A development build (the desktop's Debug build or --dev).</summary>
    public bool IsTestBuild() => RunContext.Current.Platform?.InstallMode == InstallMode.Development;
}
