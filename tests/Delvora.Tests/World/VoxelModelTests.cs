/*
 * Checks how the house model grows as the world is mined and how it books the coins paid in. Each
 * test builds a world of 1152 blocks with a tower of 288 pieces, so four blocks earn one piece.
 * MineBlocks only changes the world; the AddCoins call that follows makes the model compare the
 * mined share with the pieces shown and send the missing ones flying. The tower is read from a
 * temporary resource folder, which Dispose removes.
 */
using System.Numerics;
using Delvora.Engine.Resources;
using Delvora.Setup;
using Delvora.World;

namespace Delvora.Tests.World;

public sealed class VoxelModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and cases
    /// cannot disturb one another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "delvora-house-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A flat world of 1152 blocks (576 columns of 2) with a house of 288 pieces stacked in a tower, listed
    /// top first so the sort has work to do.</summary>
    private WorldRig Rig()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Maps"));
        var pieces = string.Join(",", Enumerable.Range(0, 288).Reverse().Select(y => $"[0,{y},0,0]"));
        File.WriteAllText(Path.Combine(_dir, "Maps", "Tower.json"), $$"""{ "voxel": 0.25, "palette": ["#FFFFFF"], "pieces": [{{pieces}}] }""");
        var data = WorldRig.Flat(26, 2);
        data.house = "Maps/Tower";
        var template = WorldTemplates.Build(data, new ResourceStore(_dir, new Engine.Logging.MemoryLog()), "test");
        var rig = WorldRig.Create(template);
        rig.Step(1f / 60);
        return rig;
    }

    /// <summary>
    /// Empties columns one after another in creation order until the count is used up. It stops
    /// early without complaint if the world runs out of blocks.
    /// </summary>
    private static void MineBlocks(WorldRig rig, int blocks)
    {
        foreach (var c in rig.Map.GetCubes())
        {
            while (blocks > 0 && c.Height > 0)
            {
                // Each call takes exactly one block, since a block takes 10.
                c.MineDeep(10);
                blocks--;
            }

            if (blocks == 0)
            {
                return;
            }
        }
    }

    /// <summary>
    /// The share times 288 is rounded down: 3 blocks give 0.75 and no piece, 4 give 1, and 1151
    /// give 287.75 and so 287. The last piece needs the last block.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(1151, 287)]
    [InlineData(1152, 288)]
    public void Pieces_fly_in_as_the_mined_share_calls_for_even_with_no_coins(int blocks, int shown)
    {
        var rig = Rig();
        var model = rig.Map.voxelModel;
        Assert.Equal(288, model.PieceCount);
        MineBlocks(rig, blocks);
        // A payment of zero still brings the house up to date.
        model.AddCoins(0, Vector3.Zero);
        Assert.Equal(shown, model.PiecesShown);
        var active = model.modelGO.Transform.Children.Count(t => t.GameObject.ActiveSelf);
        Assert.Equal(shown, active);
    }

    [Fact]
    public void Paying_in_credits_the_balance_and_the_world_total()
    {
        var rig = Rig();
        var model = rig.Map.voxelModel;
        model.AddCoins(50, Vector3.Zero);
        model.AddCoins(25, Vector3.Zero);
        Assert.Equal(75UL, model.coins);
        Assert.Equal(75UL, rig.Data.Coins);
    }

    [Fact]
    public void The_lowest_pieces_fly_first_and_land_home_with_one_coin_burst_per_frame()
    {
        var rig = Rig();
        var model = rig.Map.voxelModel;
        // Home positions are noted before any piece flies, because a flight starts by moving the
        // piece to the payer's position.
        var homes = model.modelGO.Transform.Children.ToDictionary(t => t, t => t.Position);
        var from = new Vector3(10, 3, 10);

        MineBlocks(rig, 8);
        model.AddCoins(0, from);
        var flying = model.modelGO.Transform.Children.Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, flying.Count);
        Assert.All(flying, t => Assert.Equal(from, t.Position));
        // Pieces are 0.25 high, so the centres of the two lowest are at 0.125 and 0.375. The file
        // lists them last, which shows that the order of flight comes from the sort.
        Assert.Equal([0.125f, 0.375f], flying.Select(t => homes[t].Y).Order());

        rig.Step(1.05f);
        // Two pieces are on their way, yet only one burst may exist at this point.
        Assert.Single(model.Transform.Children, t => t.GameObject.Name == "FxCoin");
        rig.Step(0.5f);
        Assert.All(flying, t => Assert.Equal(homes[t].Y, t.Position.Y, 3));
        // W and -W with the other parts near zero describe the same rotation, hence the absolute
        // value.
        Assert.All(flying, t => Assert.Equal(Quaternion.Identity.W, MathF.Abs(t.LocalRotation.W), 3));
    }
}
