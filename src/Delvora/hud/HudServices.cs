using Delvora.Engine.Logging;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Hud;

/// <summary>The publisher services the HUD calls: rewarded videos and the purchase sound. A missing service
/// declines quietly (a video request then reports failure at once).</summary>
internal static class HudServices
{
    public const string PURCHASE = "Purchase";

    public static void ShowRewarded(Action<bool> callback)
    {
        var ads = OMBehaviour.OMMANAGER?.adsManager;
        if (ads is null)
        {
            callback(false);
            return;
        }

        ads.ShowRewarded(callback);
    }

    /// <summary>A rewarded video can be shown right now.</summary>
    public static bool IsRewardedReady() => OMBehaviour.OMMANAGER?.adsManager?.IsRewardBasedVideo() == true;

    public static void PlayPurchase()
    {
        try
        {
            OMBehaviour.OMMANAGER?.soundManager?.PlayEffect(PURCHASE, 0.9f, GameServices.Random.Range(0.9f, 1.1f), "",
                0.03f);
        }
        catch (Exception e)
        {
            GameServices.Log.Warning("HUD", $"purchase sound failed: {e.Message}");
        }
    }
}
