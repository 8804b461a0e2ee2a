using System.Numerics;
using Delvora.Engine.Navigation;
using Delvora.Engine.Scene;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Tests.Support;
using Delvora.World;

namespace Delvora.Soak.Tests;

public sealed class WorkforceFinishTests
{
    // Stored levels: speed 4 of 5 (Rushers walk at 12), 16 miners, 12 Rushers, 4 big workers, 3 witches,
    // 2 wizards, 2 golems.
    private static readonly (string Field, int Level)[] Workforce =
    [
        ("workers-speed", 21), ("workers-nb", 16), ("workers-rusher-nb", 13), ("workers-big-nb", 5),
        ("workers-witch-nb", 4), ("workers-wizard-nb", 3), ("workers-golem-nb", 3),
    ];

    private static readonly int[] Worlds = [1, 2, 3, 4, 5, 6];

    [Fact]
    public void A_fast_workforce_mines_out_each_of_the_six_worlds_within_40_minutes_and_never_leaves_the_square()
    {
        // The worlds are independent games: they run side by side, each on its own thread.
        var faults = new string?[Worlds.Length];
        Parallel.For(0, Worlds.Length, new ParallelOptions { MaxDegreeOfParallelism = Worlds.Length },
            i => faults[i] = PlayOut(Worlds[i]));
        var failed = faults.Where(f => f is not null).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }

    /// <summary>Plays world <paramref name="world"/> without taps until it is won or 40 game minutes have run; what
    /// went wrong, or null.</summary>
    private static string? PlayOut(int world)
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
        host.Frame();
        var map = host.Scene.FindFirst<Map>()!;
        var low = map.CellPosition(0, 0) + map.Transform.Position - new Vector3(0.5f);
        var high = map.CellPosition(map.SIZE - 1, map.SIZE - 1) + map.Transform.Position + new Vector3(0.5f);
        // Long frames, as under load: at 6 frames a second, doubled by the finishing time scale of 2.
        const float DT = 1f / 6;
        var offMap = 0;
        var last = "";
        while (host.Scene.Clock.Time < 40 * 60 && game.state != Game.States.Win)
        {
            host.Frame(DT);
            // The milestone banner holds the game still until a player dismisses it.
            Delvora.Hud.BoostControls.DismissBanner(game.menuGame);
            foreach (var agent in nav.Agents)
            {
                var p = agent.Transform.Position;
                if (p.X < low.X || p.X > high.X || p.Z < low.Z || p.Z > high.Z)
                {
                    offMap++;
                    last = $"{agent.GameObject.Name} at {p}";
                }
            }
        }

        if (offMap > 0)
        {
            return $"world {world}: {offMap} agent-frames off the square, the last {last}";
        }

        return game.state == Game.States.Win
            ? null
            : $"world {world}: {game.state} at {host.Scene.Clock.Time:0} s, {map.GetCharacters().Count} workers, "
              + $"{map.GetCubes().Count} columns left: "
              + string.Join("; ", map.GetCubes().Take(3).Select(c => $"{c.GameObject.Name} height {c.Height} claimed {c.character.IsAlive()}"));
    }
}
