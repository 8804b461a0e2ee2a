/*
 * Runs the real main scene through GameHost, without the bare FrameFixture. Building the host
 * already fills the OMBehaviour registry, and the first frame then brings Game to Playing. From
 * there the tests set the state by hand and read the services root and the store to see what was
 * reported.
 */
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
        Assert.Same(host.Scene, OMBehaviour.GAME.Scene);
        Assert.Same(OMBehaviour.GAME.GetComponent<Rewards.GiftManager>(), OMBehaviour.GAME.rewardManager);
        Assert.NotNull(host.Scene.GetSystem<Engine.Input.PointerRouter>());

        host.Frame();

        Assert.Equal(Game.States.Playing, OMBehaviour.GAME.state);
        Assert.Equal(300, host.Platform.SleepTimeout);
    }

    [Fact]
    public void Starting_and_winning_a_world_are_reported_to_the_services_root()
    {
        var host = new GameHost();
        host.Frame();
        var services = Delvora.Services.OMManager.instance;
        var game = OMBehaviour.GAME;
        int Games() => host.Store.GetInt("OM_PLAYER_GAME_COUNT1");
        Assert.True(services.HasGameStarted);
        Assert.Equal(1, Games());

        game.state = Game.States.Winining;
        // Winining still counts as a game under way; it takes Win to end it.
        Assert.True(services.HasGameStarted);
        game.state = Game.States.Win;
        Assert.False(services.HasGameStarted);

        OMBehaviour.DATAMANAGER.NextLevel();
        game.state = Game.States.Playing;
        host.Frame();

        Assert.True(services.HasGameStarted);
        // The count rises when a world starts: 1 after the first start, 2 after this one.
        Assert.Equal(2, Games());
    }
}
