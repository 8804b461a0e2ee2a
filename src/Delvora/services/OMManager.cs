namespace Delvora.Services;

/// <summary>The publisher services root. TODO(services)</summary>
public class OMManager : BaseManager
{
    public static OMManager? instance;

    public OMConfig? omConfig;

    public SoundManager? soundManager { get; set; }

    public VibrationManager? vibrationManager { get; set; }

    public AdsManager? adsManager { get; set; }

    public void OnGameStarted(int level) { }

    public void OnGameFinished(bool levelComplete, int score) { }
}
