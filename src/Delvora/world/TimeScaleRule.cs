namespace Delvora.World;

/// <summary>
/// The world's own say over the game's speed, applied once a frame: 2 while the world is finishing or the speed boost
/// runs; otherwise 1 once the world has seen a rewarded video, or when the speed is still doubled from before. A
/// full-screen ad and the milestone banner's freeze hold the game still, and the rule leaves them be, except that the
/// first rewarded video on screen stops the game at once.
/// </summary>
public sealed class TimeScaleRule
{
    /// <summary>What the rule looks at in one frame.</summary>
    public readonly record struct Moment(bool RewardedVisible, bool InterstitialVisible, bool BannerFreezing,
        bool Finishing, bool Boosted);

    /// <summary>Set once the world has seen a rewarded video on screen; never cleared within one world.</summary>
    public bool RewardedFinished { get; private set; }

    /// <summary>The speed after this frame's rule, from the speed before it.</summary>
    public float Next(float timeScale, Moment now)
    {
        if (now.RewardedVisible || now.InterstitialVisible)
        {
            // The ad flow holds the game still while the ad is up and restores the speed when it closes.
            if (now.RewardedVisible && !RewardedFinished)
            {
                RewardedFinished = true;
                return 0;
            }

            return timeScale;
        }

        if (now.BannerFreezing)
        {
            return timeScale;
        }

        if (now.Finishing || now.Boosted)
        {
            return 2;
        }

        // Only this rule doubles the speed; the double speed ends with what called for it, also in a world that has
        // not seen a rewarded video yet (a boost or a finish carried over from the last world).
        return RewardedFinished || timeScale == 2 ? 1 : timeScale;
    }
}
