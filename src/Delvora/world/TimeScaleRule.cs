using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.World;

/// <summary>
/// The one writer of the game's speed, one per scene (<see cref="Of"/>). Its inputs: the world's say, applied once a
/// frame (<see cref="Apply"/>): 2 while the world is finishing or the speed boost runs; otherwise 1 once the world
/// has seen a rewarded video, or when the speed is still doubled from before; and the speeds that owners ask for and
/// give back (<see cref="Ask"/>, <see cref="GiveBack"/>): a full-screen ad and the milestone banner hold the game
/// still, the close-up on a new worker slows it down. While an ad or the banner's freeze holds the game the world's
/// say leaves it be, except that the first rewarded video on screen stops the game at once.
/// </summary>
public sealed class TimeScaleRule : ISceneSystem
{
    /// <summary>What the world's say looks at in one frame.</summary>
    public readonly record struct Moment(bool RewardedVisible, bool InterstitialVisible, bool BannerFreezing,
        bool Finishing, bool Boosted);

    // Per owner, the speed its give-back returns to (by default the one before it asked; 1 before it ever asked).
    private readonly Dictionary<object, float> _giveBack = new(ReferenceEqualityComparer.Instance);

    /// <summary>Set once the world being played has seen a rewarded video on screen; cleared for each new world.</summary>
    public bool RewardedFinished { get; private set; }

    public SystemPhase Phase => SystemPhase.BeforeUpdate;

    /// <summary>The scene's rule, added on first use.</summary>
    public static TimeScaleRule Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<TimeScaleRule>() ?? scene.AddSystem(new TimeScaleRule());
    }

    /// <summary>Nothing runs per frame of its own: the world applies its say from its update.</summary>
    public void Step(Scene scene)
    {
    }

    /// <summary>A new world begins: it has seen no rewarded video yet.</summary>
    public void StartWorld() => RewardedFinished = false;

    /// <summary>Sets the speed <paramref name="owner"/> asks for at once; its <see cref="GiveBack"/> returns to
    /// <paramref name="then"/>, or to the speed before it asked.</summary>
    public void Ask(GameClock clock, object owner, float scale, float? then = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _giveBack[owner] = then ?? clock.TimeScale;
        clock.TimeScale = scale;
    }

    /// <summary>Ends what <paramref name="owner"/> asked for: the speed returns to what its ask named.</summary>
    public void GiveBack(GameClock clock, object owner)
    {
        ArgumentNullException.ThrowIfNull(clock);
        clock.TimeScale = _giveBack.GetValueOrDefault(owner, 1f);
    }

    /// <summary>The world's say for this frame, written to the clock.</summary>
    public void Apply(GameClock clock, Moment now)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var next = Next(clock.TimeScale, now);
        if (next != clock.TimeScale)
        {
            clock.TimeScale = next;
        }
    }

    /// <summary>The speed after this frame's say, from the speed before it.</summary>
    public float Next(float timeScale, Moment now)
    {
        if (now.RewardedVisible || now.InterstitialVisible)
        {
            // The ad holds the game still while it is up and gives the speed back when it closes.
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
