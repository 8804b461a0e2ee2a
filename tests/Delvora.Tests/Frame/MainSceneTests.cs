using Delvora.Frame;
using Delvora.Tests.Support;

namespace Delvora.Tests.Frame;

public sealed class MainSceneTests
{
    [Fact]
    public void The_main_scene_fills_the_registry_and_its_first_frame_starts_play()
    {
        var host = new GameHost();

        Assert.True(OMBehaviour.IsInit());
        Assert.Same(host.Scene, OMBehaviour.GAME!.Scene);
        Assert.Same(OMBehaviour.GAME.GetComponent<Rewards.GiftManager>(), OMBehaviour.GAME.rewardManager);
        Assert.NotNull(host.Scene.GetSystem<Engine.Input.PointerRouter>());

        host.Frame();

        Assert.Equal(Game.States.Playing, OMBehaviour.GAME.state);
        Assert.Equal(300, host.Platform.SleepTimeout);
    }
}
