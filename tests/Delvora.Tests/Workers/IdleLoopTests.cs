/*
 * Plays the idle loop with no player input: workers alone mine a flat world of 20 by 20 cells, two
 * blocks high, until the game reaches Win. The stop condition passed to the rig also records state
 * changes and the peak worker count, and the assertions afterwards check map, shown pieces and
 * coins against each other.
 */
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.World;
using Delvora.Workers;

namespace Delvora.Tests.Workers;

public sealed class IdleLoopTests
{
    [Fact]
    public void The_world_is_mined_out_by_its_workers_then_winining_then_win()
    {
        var values = new WorldRig.Tuning()
            .Set(nameof(MenuGame.bbWorkersNb), 12)
            .Set(nameof(MenuGame.bbWorkersSpawn), 0.2f)
            .Set(nameof(MenuGame.bbWorkersCapacity), 3);
        var rig = WorldRig.Create(WorldRig.Flat(20, 2), values);
        var states = new List<Game.States>();
        var maxWorkers = 0;
        var mined = rig.StepUntil(() =>
        {
            // Only changes are added, so a state that lasts many steps appears once and the list
            // can be compared as a path.
            if (states.Count == 0 || states[^1] != rig.Game.state)
            {
                states.Add(rig.Game.state);
            }

            // The peak has to be taken on the way, because no workers are left once Win is
            // reached.
            maxWorkers = Math.Max(maxWorkers, rig.Map.GetCharacters().Count);
            return rig.Game.state == Game.States.Win;
        }, maxSeconds: 600);

        Assert.True(mined, $"state {rig.Game.state}, columns left {rig.Map.GetCubes().Count}, workers {rig.Map.GetCharacters().Count}");
        Assert.Equal([Game.States.Playing, Game.States.Winining, Game.States.Win], states);
        Assert.Equal(12, maxWorkers);
        Assert.Empty(rig.Map.GetCharacters());
        Assert.True(rig.Map.IsEmpty());
        Assert.Equal(1f, rig.Map.GetPercentage());
        Assert.Equal(rig.Map.voxelModel.PieceCount, rig.Map.voxelModel.PiecesShown);
        // Every block was carried home at the block worth of 10 (shallow hits with a power of 10 take one block each).
        Assert.Equal((ulong)rig.Map.CubesNbHeight * 10, rig.Data.Coins);
        Assert.Equal(rig.Data.Coins, rig.Map.voxelModel.coins);
    }
}
