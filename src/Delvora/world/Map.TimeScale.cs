using Delvora.Frame;
using Delvora.Hud;

namespace Delvora.World;

/// <summary>The world's per-frame time-scale rule.</summary>
public partial class Map
{
    /// <summary>Per-frame time-scale rule: 2 while finishing or boosted, otherwise 1 once the world has seen a rewarded
    /// video or when the speed was doubled. A full-screen ad and the milestone banner's freeze hold the game still, and
    /// the rule leaves them be.</summary>
    private void ApplyTimeScale(Game game)
    {
        var clock = Clock;
        var ads = OMMANAGER.adsManager;
        if (ads is not null && (ads.rewardedVisible || ads.interstitialVisible))
        {
            // The ad flow holds the game still while the ad is up and restores the speed when it closes.
            if (ads.rewardedVisible && !rewardedFinished)
            {
                clock.TimeScale = 0;
                rewardedFinished = true;
            }

            return;
        }

        if (game.menuGame?.thanksButton is { IsFreezing: true })
        {
            return;
        }

        if (game.state == Game.States.Winining || SpeedBoostRunning())
        {
            clock.TimeScale = 2;
        }
        else if (rewardedFinished || clock.TimeScale == 2)
        {
            // Only this rule doubles the speed; the double speed ends with what called for it, also in a world that
            // has not seen a rewarded video yet (a boost or a finish carried over from the last world).
            clock.TimeScale = 1;
        }
    }

    private static bool SpeedBoostRunning() => GAME.menuGame?.bonusSpeed is { } boost && boost.IsActive();
}
