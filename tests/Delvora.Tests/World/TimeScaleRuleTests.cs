using Delvora.Frame;
using Delvora.World;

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

    /// <summary>The rule frame by frame: (rewarded video up, interstitial up, banner freezing, finishing, boosted),
    /// the speed before and the speed after. The first rewarded video stops the game and marks the world; from then on
    /// the rule brings the speed back to 1 whenever nothing doubles it, while an ad or the banner's freeze still holds
    /// whatever speed they set.</summary>
    [Theory]
    [InlineData("-----", 0.3f, 0.3f, "-----", 1f, 1f)]
    [InlineData("---f-", 0.3f, 2f, "-----", 2f, 1f)]
    [InlineData("----b", 1f, 2f, "--z--", 2f, 2f)]
    [InlineData("-i---", 1f, 1f, "-i--b", 0f, 0f)]
    [InlineData("r----", 1f, 0f, "r----", 0.5f, 0.5f)]
    [InlineData("r----", 1f, 0f, "-----", 0.3f, 1f)]
    [InlineData("r----", 1f, 0f, "--z--", 0.3f, 0.3f)]
    public void The_first_rewarded_video_stops_the_game_and_from_then_on_the_speed_returns_to_1(
        string first, float before, float afterFirst, string second, float between, float afterSecond)
    {
        var rule = new TimeScaleRule();
        Assert.Equal(afterFirst, rule.Next(before, Moment(first)));
        Assert.Equal(first[0] == 'r', rule.RewardedFinished);
        Assert.Equal(afterSecond, rule.Next(between, Moment(second)));
    }

    /// <summary>An ad over a boosted game gives the boost's speed back; the banner's freeze and the close-up give
    /// back 1 whatever ran before; and the world's say leaves a held game still.</summary>
    [Fact]
    public void What_an_owner_asks_for_lasts_until_it_gives_it_back()
    {
        var clock = new Delvora.Engine.Time.GameClock();
        var rule = new TimeScaleRule();
        object ads = new(), banner = new();

        clock.TimeScale = 2f;
        rule.Ask(clock, ads, 0f);
        rule.Apply(clock, Moment("-i---"));
        Assert.Equal(0f, clock.TimeScale);
        rule.GiveBack(clock, ads);
        Assert.Equal(2f, clock.TimeScale);

        rule.Ask(clock, banner, 0f, then: 1f);
        rule.Apply(clock, Moment("--z-b"));
        Assert.Equal(0f, clock.TimeScale);
        rule.GiveBack(clock, banner);
        Assert.Equal(1f, clock.TimeScale);

        // Giving back what was never asked for returns to normal speed.
        clock.TimeScale = 0.5f;
        rule.GiveBack(clock, new object());
        Assert.Equal(1f, clock.TimeScale);
    }

    private static TimeScaleRule.Moment Moment(string flags) =>
        new(flags[0] == 'r', flags[1] == 'i', flags[2] == 'z', flags[3] == 'f', flags[4] == 'b');
}
