/*
 * Checks how GameClock turns the real seconds given to Advance into scaled and unscaled deltas and
 * totals, including capped, negative and NaN input and a long session.
 */
using Delvora.Engine.Time;

namespace Delvora.Engine.Tests.Time;

public sealed class GameClockTests
{
    [Theory]
    [InlineData(0.1f, 1f, 0.1f, 0.1f)]
    [InlineData(0.1f, 2f, 0.2f, 0.1f)]
    [InlineData(0.1f, 0f, 0f, 0.1f)]
    [InlineData(1f, 1f, 1f / 3f, 1f / 3f)] // a stall is capped before scaling
    [InlineData(1f, 2f, 2f / 3f, 1f / 3f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Frame_delta_follows_time_scale_and_is_capped_before_scaling(float real, float scale, float delta,
        float unscaled)
    {
        var clock = new GameClock { TimeScale = scale };
        clock.Advance(real);
        Assert.Equal(delta, clock.DeltaTime, 5);
        Assert.Equal(unscaled, clock.UnscaledDeltaTime, 5);
        // After one frame the totals equal its deltas, and a frame with negative or NaN input
        // still counts.
        Assert.Equal(delta, clock.Time, 5);
        Assert.Equal(unscaled, clock.UnscaledTime, 5);
        Assert.Equal(1, clock.FrameCount);
    }

    [Fact]
    public void Negative_or_invalid_time_scale_stops_game_time()
    {
        var clock = new GameClock { TimeScale = -3f };
        // A bad scale reads back as 0 before any Advance.
        Assert.Equal(0f, clock.TimeScale);
        clock.TimeScale = float.PositiveInfinity;
        Assert.Equal(0f, clock.TimeScale);
    }

    [Fact]
    public void Long_sessions_keep_frame_resolution()
    {
        var clock = new GameClock();
        const int frames = 60 * 60 * 60 * 5; // five hours at 60 frames a second
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(1f / 60f);
        }

        // Near 18000 s a float moves in steps of about 0.002 s, so adding 1/60 s to a float total
        // would drift by far more than 0.5 s.
        Assert.Equal(5 * 3600.0, clock.TimeAsDouble, 0.5);
        Assert.Equal(5 * 3600.0, clock.UnscaledTime, 0.5);
    }
}
