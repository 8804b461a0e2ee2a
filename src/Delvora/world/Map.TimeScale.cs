using Delvora.Frame;

namespace Delvora.World;

/// <summary>The world's per-frame time-scale rule.</summary>
public partial class Map
{
    /// <summary>Per-frame time-scale rule: frozen for a rewarded video's first frame, 2 while finishing or boosted,
    /// otherwise 1 once the world has seen a rewarded video.</summary>
    private void ApplyTimeScale(Game game)
    {
        var clock = Clock;
        if (OMMANAGER?.adsManager?.rewardedVisible == true)
        {
            // While the video is up the ad flow holds the game still and restores the speed when it closes.
            if (!rewardedFinished)
            {
                clock.TimeScale = 0;
                rewardedFinished = true;
            }

            return;
        }

        if (game.state == Game.States.Winining || SpeedBoostRunning())
        {
            clock.TimeScale = 2;
        }
        else if (rewardedFinished)
        {
            clock.TimeScale = 1;
        }
    }

    /// <summary>The speed boost's timer lives with the timed boosts; until they exist it never runs.</summary>
    private static bool SpeedBoostRunning() => false;
}
