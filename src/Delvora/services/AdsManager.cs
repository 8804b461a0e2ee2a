namespace Delvora.Services;

/// <summary>The advertising flow. TODO(services)</summary>
public class AdsManager : BaseManager
{
    public bool rewardedVisible;

    public bool IsRewardBasedVideo() => false;

    public void ShowRewarded(Action<bool> callback) => callback(false);
}
