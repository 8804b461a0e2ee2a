using Delvora.Frame;

namespace Delvora.Tests.World;

public sealed class TimeScaleRuleTests
{
    /// <summary>The world's rule in a world that has not seen a rewarded video: it doubles the speed while finishing,
    /// brings a double speed left over from before back to 1, and leaves any other speed to its writer.</summary>
    [Theory]
    [InlineData(Game.States.Winining, 1f, 2f)]
    [InlineData(Game.States.Playing, 2f, 1f)]
    [InlineData(Game.States.Playing, 0.1f, 0.1f)]
    [InlineData(Game.States.Playing, 0f, 0f)]
    public void The_speed_follows_the_finish_and_a_left_over_double_speed_ends(Game.States state, float before, float after)
    {
        var rig = WorldRig.Create(WorldRig.Flat(14, 2), state: state);
        rig.Step(1f / 60);
        rig.Clock.TimeScale = before;
        rig.Step(1f / 60);
        Assert.Equal(after, rig.Clock.TimeScale);
    }
}
