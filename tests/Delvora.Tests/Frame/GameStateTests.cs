/*
 * Follows Game through its states and checks which world it holds in each. Build adds the service,
 * data, catalogue, player and camera roots ahead of the Game root, and the first frame then moves
 * the state from None to Playing. Game puts a copy of the stored level's template under its own
 * root, keeps it through winning, and swaps it when play starts again. Worlds also counts inactive
 * maps, so a leftover copy would show.
 */
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Input;
using Delvora.Services;
using Delvora.World;

namespace Delvora.Tests.Frame;

public sealed class GameStateTests
{
    /// <summary>
    /// Adds the roots without running a frame, so the state is still None on return. Tests that
    /// want a world call f.Maps(3) first, matching mapCount.
    /// </summary>
    private static Game Build(FrameFixture f)
    {
        f.AddRoot("Services", new OMManager());
        f.AddRoot("Data", new DataManager());
        f.AddRoot("Catalogue", new ResourcesManager { mapCount = 3 });
        f.AddRoot("Player", new Player());
        f.AddRoot("CameraRig", new Cam());
        return f.AddRoot("Game", new Game());
    }

    private static List<Map> Worlds(Game game) => game.GetComponentsInChildren<Map>(includeInactive: true);

    [Fact]
    public void The_first_frame_starts_play_with_a_copy_of_the_level_s_world_under_the_game_root()
    {
        using var f = new FrameFixture();
        f.Maps(3);
        var game = Build(f);
        Assert.Equal(Game.States.None, game.state);

        f.Frames(1);

        Assert.Equal(300, f.Platform.SleepTimeout);
        Assert.Equal(Game.States.Playing, game.state);
        Assert.NotNull(game.map);
        Assert.Equal("Map0", game.map!.GameObject.Name);
        Assert.Same(game.Transform, game.map.Transform.Parent);
        Assert.Same(f.Scene, game.map.Scene);
        Assert.Equal([game.map], Worlds(game));
    }

    [Fact]
    public void Setting_the_state_it_already_has_does_nothing()
    {
        using var f = new FrameFixture();
        f.Maps(3);
        var game = Build(f);
        f.Frames(1);
        var world = game.map;

        game.state = Game.States.Playing;
        f.Frames(1);

        Assert.Same(world, game.map);
        Assert.True(world.IsAlive());
        Assert.Equal([world!], Worlds(game));
        // A single entry shows that assigning the same state did not load the template a second
        // time.
        Assert.Equal(["Map0"], f.MapLoads);
    }

    [Fact]
    public void Winning_keeps_the_world_and_playing_again_replaces_it_with_the_stored_level_s_world()
    {
        using var f = new FrameFixture();
        f.Maps(3);
        var game = Build(f);
        f.Frames(1);
        var first = game.map!;

        game.state = Game.States.Winining;
        game.state = Game.States.Win;
        game.state = Game.States.Win;
        f.Frames(1);
        Assert.Same(first, game.map);
        Assert.True(first.IsAlive());

        // The stored level goes from 1 to 2, and level 2 plays Map1 just as level 1 played Map0.
        OMBehaviour.DATAMANAGER.NextLevel();
        game.state = Game.States.Playing;
        Assert.False(first.IsAlive()); // marked at once, gone at the end of the frame
        f.Frames(1);

        Assert.Equal("Map1", game.map!.GameObject.Name);
        Assert.Equal([game.map], Worlds(game));
    }

    [Fact]
    public void Play_starts_without_a_world_when_its_template_is_missing()
    {
        using var f = new FrameFixture();
        var game = Build(f);

        f.Frames(2);

        // Without f.Maps there is no template to load, yet the state still advances; code that
        // uses map must allow for null while playing.
        Assert.Equal(Game.States.Playing, game.state);
        Assert.Null(game.map);
        Assert.True(f.Log.Contains("no world to play"));
    }
}
