/*
 * Builds the main scene through GameHost and checks that one second steps sixty frames.
 */
using Delvora.Tests.Support;

namespace Delvora.Tests;

public sealed class GameStartTests
{
    [Fact]
    public void The_main_scene_builds_and_steps()
    {
        var host = new GameHost();
        host.Step(1f);
        Assert.Equal(60, host.App.Clock.FrameCount);
    }
}
