/*
 * Plays each of six worlds from start to win with a strong workforce, and checks that the workers
 * finish the job and stay on the map. The upgrade levels go into the store before the host is
 * created, so the game starts with them. The loop then runs coarse frames until the game is won or
 * time runs out, and looks at every navigation agent after each frame. Both results are asserted
 * after the loop, so a failure can describe the state at the end.
 */
using System.Numerics;
using Delvora.Engine.Navigation;
using Delvora.Engine.Scene;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Tests.Support;
using Delvora.World;

namespace Delvora.Tests.World;

public sealed class WorkforceFinishTests
{
    // Stored levels: speed 4 of 5 (Rushers walk at 12), 16 miners, 12 Rushers, 4 big workers, 3 witches,
    // 2 wizards, 2 golems.
    private static readonly (string Field, int Level)[] Workforce =
    [
        ("workers-speed", 21), ("workers-nb", 16), ("workers-rusher-nb", 13), ("workers-big-nb", 5),
        ("workers-witch-nb", 4), ("workers-wizard-nb", 3), ("workers-golem-nb", 3),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_fast_workforce_mines_out_every_world_and_never_leaves_the_square(int world)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(ADataManager.StoredKey(DataManager.LEVEL), world);
        foreach (var (field, level) in Workforce)
        {
            store.SetInt(ADataManager.StoredKey(field), level);
        }

        var host = new GameHost(seed: world, store: store);
        var game = host.Scene.FindFirst<Game>()!;
        var nav = host.Scene.GetSystem<NavigationSystem>()!;
        // The map is looked up only after the first frame, in which the game brings its world in.
        host.Frame();
        var map = host.Scene.FindFirst<Map>()!;
        // Cell positions are centres, so half a cell is added on each side to reach the outer
        // edges. Y is shifted as well but never compared.
        var low = map.CellPosition(0, 0) - new Vector3(0.5f);
        var high = map.CellPosition(map.SIZE - 1, map.SIZE - 1) + new Vector3(0.5f);
        // Long frames, as under load: the walk must hold at a coarse step and at the finishing time scale of 2.
        const float DT = 1f / 6;
        var offMap = 0;
        var worst = "";
        // The limit is 40 minutes on the scene's clock, so a workforce that gets stuck fails the
        // test instead of hanging it.
        while (host.Scene.Clock.Time < 40 * 60 && game.state != Game.States.Win)
        {
            host.Frame(DT);
            foreach (var agent in nav.Agents)
            {
                var p = agent.Transform.Position;
                if (p.X < low.X || p.X > high.X || p.Z < low.Z || p.Z > high.Z)
                {
                    // Counts agents per frame: one agent outside for three frames adds 3. Only the
                    // latest offender is kept for the message.
                    offMap++;
                    worst = $"{agent.GameObject.Name} at {agent.Transform.Position}";
                }
            }
        }

        Assert.True(offMap == 0, $"{offMap} agent-frames off the square, last {worst}");
        // The message lists up to five remaining columns with their claims, which helps tell a
        // column nobody took from one whose worker never finished.
        Assert.True(game.state == Game.States.Win,
            $"state {game.state} at {host.Scene.Clock.Time:0}s, workers {map.GetCharacters().Count}, columns left: "
            + string.Join("; ", map.GetCubes().Take(5).Select(c => $"{c.GameObject.Name} height {c.Height} claimed {c.character.IsAlive()}")));
    }
}
