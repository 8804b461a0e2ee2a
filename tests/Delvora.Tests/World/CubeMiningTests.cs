/*
 * Checks how a single column gives up coins and blocks when hit, how a hit spreads to linked
 * neighbours, and how the numbers hold up at very large block worths. Most tests build a small
 * flat world through Column, hit a cube directly and compare the returned coins, the height and
 * the coins left. Time matters only for visuals and removal: height and coins change inside the
 * call, while shrinking and destruction need the rig to be stepped. The tests of BonusCurve alone
 * need no world.
 */
using Delvora.Engine.Physics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.World;

namespace Delvora.Tests.World;

public sealed class CubeMiningTests
{
    /// <summary>A small flat world (576 columns in a band eight cells wide) with a block worth of 10, after its first frame.</summary>
    private static (WorldRig Rig, Cube Cube) Column(int height = 3)
    {
        // 26 by 26 cells less the empty 10 by 10 centre gives the 576 columns. The cells exist
        // only after a step, so looking one up before it would find nothing.
        var rig = WorldRig.Create(WorldRig.Flat(26, height));
        rig.Step(1f / 60);
        return (rig, rig.Map.GetCell(3, 12)!);
    }

    // Each row: height, spend set up by a first shallow hit, the operation, its value, then the expected coins
    // returned, height and coins left in the column.
    [Theory]
    [InlineData(3, 0, "Mine", 4, 4, 3, 26)]
    [InlineData(3, 4, "Mine", 25, 25, 2, 20)] // at most one block per hit; the rest of the coins are returned anyway
    [InlineData(3, 4, "MineDeep", 25, 25, 1, 1)] // every whole block paid for goes, the remainder stays
    [InlineData(1, 3, "Mine", 100, 7, 0, 0)] // takes only what is left
    [InlineData(3, 0, "MineDeep", 30, 30, 0, 0)]
    [InlineData(3, 0, "MineMerge", 10, 10, 2, 20)]
    [InlineData(3, 0, "MineMergeDeep", 25, 25, 1, 5)]
    public void Mining_takes_coins_and_removes_blocks_by_the_block_worth(int height, int spend, string op, int value,
        int coins, int heightAfter, int left)
    {
        var (_, cube) = Column(height);
        if (spend > 0)
        {
            cube.Mine((ulong)spend);
        }

        // Size 1 keeps the merge variants to the struck column, so their rows can be compared
        // directly with the plain ones.
        var taken = op switch
        {
            "Mine" => cube.Mine((ulong)value),
            "MineDeep" => cube.MineDeep((ulong)value),
            "MineMerge" => cube.MineMerge((ulong)value, 1),
            _ => cube.MineMergeDeep((ulong)value, 1),
        };

        Assert.Equal((ulong)coins, taken);
        Assert.Equal(heightAfter, cube.Height);
        Assert.Equal((ulong)left, cube.GetMaxCoins());
    }

    [Fact]
    public void A_mined_out_column_loses_its_collider_at_once_and_its_object_after_the_shrink()
    {
        var (rig, cube) = Column(1);
        var heightBefore = rig.Map.GetPercentage();
        Assert.Equal(0f, heightBefore);

        Assert.Equal(10UL, cube.Mine(10));
        Assert.Equal(0, cube.Height);
        // Height and collider go within the call, but the cube stays listed until its shrink has
        // ended. Code that walks GetCubes can therefore meet columns of height 0.
        Assert.Null(cube.cube.GetComponent<Collider>());
        Assert.Contains(cube, rig.Map.GetCubes());
        // In that interval further hits of any of the four kinds must pay nothing, or an empty
        // column would keep giving coins.
        foreach (var op in new Func<Amount>[] { () => cube.Mine(5), () => cube.MineDeep(5), () => cube.MineMerge(5, 3), () => cube.MineMergeDeep(5, 3) })
        {
            Assert.Equal(0UL, op());
        }

        // Cube.SPEED is used as the shrink's duration in seconds; the extra 0.05 carries the clock
        // past its end.
        rig.Step(Cube.SPEED + 0.05f);
        Assert.False(cube.IsAlive());
        Assert.DoesNotContain(cube, rig.Map.GetCubes());
        // One block gone out of 576 columns that are one block high.
        Assert.Equal(1f / 576, rig.Map.GetPercentage(), 5);
    }

    [Fact]
    public void A_spreading_hit_mines_the_neighbours_with_two_thirds_of_the_value_without_paying_for_them()
    {
        var (rig, cube) = Column(3);
        var neighbours = cube.cubes.ToList();
        Assert.Equal(8, neighbours.Count);

        // At size 1 the neighbours keep their full 3 * 10 coins.
        Assert.Equal(10UL, cube.MineMerge(10, 1));
        Assert.All(neighbours, n => Assert.Equal(30UL, n.GetMaxCoins()));

        // Two thirds of 10 is 6.67, cut to 6, so a neighbour drops from 30 to 24. The return value
        // stays 10 because only the struck column's coins are counted, and that column is down to
        // 10 after two hits.
        Assert.Equal(10UL, cube.MineMerge(10, 2));
        Assert.All(neighbours, n => Assert.Equal(24UL, n.GetMaxCoins()));
        Assert.Equal(10UL, cube.GetMaxCoins());
        var others = rig.Map.GetCubes().Except(neighbours).Where(c => c != cube);
        Assert.All(others, c => Assert.Equal(30UL, c.GetMaxCoins()));
    }

    /// <summary>
    /// Rings are squares without their middle: 3 * 3 - 1 = 8, 5 * 5 - 1 = 24, 7 * 7 - 1 = 48. The
    /// walk already gives the first ring at size 1, whereas MineMerge leaves the neighbours alone
    /// at that size, so the two must not be assumed to agree there.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 8)]
    [InlineData(3, 8)]
    [InlineData(4, 24)]
    [InlineData(5, 24)]
    [InlineData(6, 48)]
    public void The_spread_reaches_one_more_ring_of_links_every_two_sizes(int size, int reached)
    {
        var (rig, _) = Column();
        // The band covers x from 0 to 7, and three rings around x = 3 reach from 0 to 6. A larger
        // size in the rows would run over the edge and find fewer columns.
        var cube = rig.Map.GetCell(3, 12)!; // far enough from the edges and the empty centre for full rings
        var near = cube.GetCubesNear(size);
        Assert.Equal(reached, near.Count);
        Assert.DoesNotContain(cube, near);
        Assert.Equal(near.Count, near.Distinct().Count());
    }

    [Fact]
    public void The_walk_skips_destroyed_neighbours_and_keeps_the_link_order()
    {
        var (rig, _) = Column(1);
        var cube = rig.Map.GetCell(3, 12)!;
        var gone = rig.Map.GetCell(2, 11)!;
        // The world is one block high, so 10 coins empty the column, and the step that follows
        // lets it shrink and be destroyed. Its name, Cube2-11, would otherwise come first in the
        // list below.
        gone.Mine(10);
        rig.Step(0.2f);

        var near = cube.GetCubesNear(2);
        Assert.Equal(["Cube2-12", "Cube2-13", "Cube3-11", "Cube3-13", "Cube4-11", "Cube4-12", "Cube4-13"],
            near.Select(c => c.GameObject.Name));
    }

    /// <summary>
    /// The index is (height - 1) modulo the five colours of the flat world: height 5 gives 4,
    /// height 6 wraps to 0 and height 7 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    public void The_colour_cycles_through_the_list_by_height(int height, int index)
    {
        var (rig, _) = Column(height);
        var cube = rig.Map.GetCell(0, 0)!;
        Assert.Same(rig.Map.colors[index], cube.GetColor());
        Assert.Same(rig.Map.colors[index], cube.rend.Materials[0]);
    }

    [Fact]
    public void Columns_share_their_colour_tiling_until_their_first_hit()
    {
        var (rig, cube) = Column(3);
        var other = rig.Map.GetCell(0, 0)!;
        // Material 0 carries the colour and material 1 the tiling, whose Y equals the column's
        // height. Sharing holds only while columns look alike, so a hit must give the column its
        // own tiling material before changing it.
        Assert.Same(cube.rend.Materials[1], other.rend.Materials[1]);
        Assert.Equal(3f, cube.rend.Materials[1].Tiling.Y);

        cube.Mine(5);
        rig.Step(Cube.SPEED + 0.05f);
        Assert.NotSame(cube.rend.Materials[1], other.rend.Materials[1]);
        // Five coins are half a block of 10, so the visible height is 3 - 0.5 = 2.5 although
        // Height still counts whole blocks. Tiling and scale have to move together, or the texture
        // would stretch.
        Assert.Equal(2.5f, cube.rend.Materials[1].Tiling.Y, 3);
        Assert.Equal(2.5f, cube.cube.Transform.LocalScale.Y, 3);
        Assert.Equal(3f, other.rend.Materials[1].Tiling.Y);
        Assert.Equal(cube.rend.Materials[0].Color, other.rend.Materials[0].Color);
    }

    // A block worth of two thousand million, as in later worlds: the coins of two hits pass the 32-bit limit.
    [Theory]
    [InlineData("Mine", 2, 0)]
    [InlineData("MineDeep", 2, 1_000_000_000)]
    public void A_block_worth_near_the_32_bit_limit_still_goes_once_paid_for(string op, int heightAfter, int spendAfter)
    {
        // The first hit stays below one block. The second brings the spend to 3,000,000,000, above
        // the signed 32-bit maximum of 2,147,483,647; Mine then drops the 1,000,000,000 beyond the
        // block, while MineDeep keeps it.
        var (rig, cube) = Column(3);
        rig.Values.Set(nameof(MenuGame.bbCubesPower), 2_000_000_000f);
        Assert.Equal(1_500_000_000UL, cube.Mine(1_500_000_000));
        Assert.Equal(3, cube.Height);

        var taken = op == "Mine" ? cube.Mine(1_500_000_000) : cube.MineDeep(1_500_000_000);
        Assert.Equal(1_500_000_000UL, taken);
        Assert.Equal(heightAfter, cube.Height);

        // The part of the top block already paid for is kept exactly.
        var rest = 2_000_000_000 - spendAfter;
        // Stopping one coin short and then adding that coin pins the stored spend exactly. For
        // MineDeep the rest is 1,000,000,000, for Mine the full 2,000,000,000.
        cube.MineDeep((ulong)(rest - 1));
        Assert.Equal(heightAfter, cube.Height);
        cube.MineDeep(1);
        Assert.Equal(heightAfter - 1, cube.Height);
    }

    [Fact]
    public void The_block_worth_follows_the_upgrade_at_each_hit()
    {
        var (rig, cube) = Column(3);
        // The upgrade is set after the column was built, so the cube must read the worth at the
        // hit and not store it. The 60 coins then stay short of a block, and 60 + 100 = 160
        // removes one.
        rig.Values.Set(nameof(MenuGame.bbCubesPower), 100);
        Assert.Equal(300UL, cube.GetMaxCoins());
        Assert.Equal(60UL, cube.Mine(60));
        Assert.Equal(3, cube.Height);
        Assert.Equal(100UL, cube.MineDeep(100));
        Assert.Equal(2, cube.Height);
    }

    // Block worth and pickaxe power both follow the x10-per-world multiplier, so a late world takes as many hits per
    // column, and pays as much relative to its prices, as an early one.
    [Theory]
    [InlineData(12)]
    [InlineData(14)]
    public void A_late_world_mines_as_fast_relative_to_its_prices_as_world_two(int world)
    {
        var pickaxe = new BonusCurve(ButtonBonus.Mode.Default, 5, 5, 1000, 100, true);
        var worth = new BonusCurve(ButtonBonus.Mode.Default, 10, 5, 2000, 200, true);

        (int Hits, double CoinsPerPrice) Clear(int w)
        {
            var (rig, cube) = Column(3);
            rig.Values.Set(nameof(MenuGame.bbCubesPower), worth.Value(40, w, true));
            var power = pickaxe.WholeValue(30, w, true);
            var (hits, coins) = (0, Amount.Zero);
            // The cap of 1000 hits ends the loop if the power is too small to ever clear the
            // column.
            while (cube.Height >= 1 && hits < 1000)
            {
                coins += cube.Mine(power);
                hits++;
            }

            return (hits, Amount.Ratio(coins, worth.Price(40, w)));
        }

        var early = Clear(2);
        var late = Clear(world);
        Assert.Equal(early.Hits, late.Hits);
        // Amounts are cut to whole numbers, which weighs more in early worlds, so the ratio is
        // allowed to differ by a thousandth.
        Assert.InRange(late.CoinsPerPrice / early.CoinsPerPrice, 0.999, 1.001);
    }

    /// <summary>
    /// With no growth, level 1 and world 1, the curve yields its base value unchanged. The expected
    /// amount converts the same float, so rounding in the float itself cannot fail the test.
    /// </summary>
    [Theory]
    [InlineData(4294967296f)]
    [InlineData(9.3e18f)] // past 2^63, where values once saturated
    [InlineData(3e30f)]
    [InlineData(0.9f)]
    public void Whole_values_are_truncated_and_grow_past_64_bits(float value) =>
        Assert.Equal(Amount.FromDouble(value), new BonusCurve(ButtonBonus.Mode.Default, value, 0, value, 1, false).WholeValue(1, 1, true));

    /// <summary>
    /// NaN makes every ordered comparison false, so a guard written only as "less than zero" would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-4f)]
    public void Values_that_are_not_positive_numbers_are_worth_nothing(float value) =>
        Assert.Equal(Amount.Zero, new BonusCurve(ButtonBonus.Mode.Default, value, 0, 0, 1, false).WholeValue(1, 1, true));

    [Fact]
    public void A_block_worth_past_the_64_bit_range_is_mined_at_its_full_value()
    {
        var (rig, cube) = Column(3);
        rig.Values.Set(nameof(MenuGame.bbCubesPower), 1e30f);
        var block = Amount.FromDouble(1e30f);
        Assert.Equal(block * 3, cube.GetMaxCoins());
        Assert.Equal(block, cube.MineDeep(block));
        Assert.Equal(2, cube.Height);
        // Asking for the largest amount pays just the two blocks left, so adding it to the spend
        // must not wrap around.
        Assert.Equal(block * 2, cube.MineDeep(Amount.MaxValue));
        Assert.Equal(0, cube.Height);
    }
}
