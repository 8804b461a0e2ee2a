namespace Delvora.Services;

/// <summary>The callbacks of one ad format. Listeners run in the order they subscribed; the SDK raises them on the
/// main thread.</summary>
public sealed class AdFormatCallbacks
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, string>? LoadFailed;
    public event Action<string, string, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>Rewarded videos only: the reward was earned.</summary>
    public event Action<string, AdInfo>? RewardReceived;

    public void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);

    public void RaiseLoadFailed(string adUnitId, string error) => LoadFailed?.Invoke(adUnitId, error);

    public void RaiseDisplayFailed(string adUnitId, string error, AdInfo info) => DisplayFailed?.Invoke(adUnitId, error, info);

    public void RaiseDisplayed(string adUnitId, AdInfo info) => Displayed?.Invoke(adUnitId, info);

    public void RaiseHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);

    public void RaiseClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);

    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);

    public void RaiseRewardReceived(string adUnitId, AdInfo info) => RewardReceived?.Invoke(adUnitId, info);
}
