/*
 * Checks which column Map.GetCubeNearest picks, how the mined share counts blocks, and when the
 * world overrides the clock's speed. Most tests build a flat world through WorldRig, run one frame
 * so that its columns exist, then set claims, heights or removals by hand and query from a known
 * position. A claim is a column's character field, and a Marker worker stands in for the claimant.
 * NearestByWalk restates the selection rule as a plain loop, and a seeded random test compares it
 * with the map's own search. The last test uses the full services host, because it needs an ad to
 * open and close.
 */
using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Tests.World;

public sealed class MapRulesTests
{
    /// <summary>A live worker that only serves as a claim marker (no world of its own around it).</summary>
    private static Character Marker(WorldRig rig)
    {
        var go = new GameObject("Marker");
        var c = new Character();
        go.AddComponent(c);
        rig.Scene.Add(go);
        return c;
    }

    /// <summary>
    /// The frame run here must come before any test reads the map. A side of 26 gives 576 columns,
    /// so the default height makes 1152 blocks.
    /// </summary>
    private static WorldRig Built(int height = 2)
    {
        var rig = WorldRig.Create(WorldRig.Flat(26, height));
        rig.Step(1f / 60);
        return rig;
    }

    [Fact]
    public void The_nearest_free_column_replaces_an_earlier_one_only_when_strictly_nearer()
    {
        var rig = Built();
        var marker = Marker(rig);
        var cubes = rig.Map.GetCubes();
        var pos = rig.Map.GetCell(3, 12)!.Transform.Position;
        // Two columns 3.0 away and one 2.0 away that comes after the first of them in creation order.
        var threes = new[] { rig.Map.GetCell(6, 12)!, rig.Map.GetCell(3, 15)! }.OrderBy(cubes.IndexOf).ToArray();
        // The sort by creation index makes first the earlier of the two equally distant columns,
        // which the tie check below relies on.
        var (first, later) = (threes[0], threes[1]);
        // All four candidates lie two cells from pos, at squared distance 4 against 9 for the
        // other pair. Taking one created after first means the search has to give up a choice it
        // already holds.
        var nearer = new[] { rig.Map.GetCell(5, 12)!, rig.Map.GetCell(1, 12)!, rig.Map.GetCell(3, 10)!, rig.Map.GetCell(3, 14)! }
            .First(c => cubes.IndexOf(c) > cubes.IndexOf(first));
        // Claiming the rest leaves exactly three free columns, so no other column can win.
        foreach (var c in cubes)
        {
            c.character = c == first || c == later || c == nearer ? null : marker;
        }

        Assert.Same(nearer, rig.Map.GetCubeNearest(pos));

        // Two free columns remain, both at squared distance 9. An equal distance does not replace
        // the choice, so the earlier one stays.
        nearer.character = marker;
        Assert.Same(first, rig.Map.GetCubeNearest(pos));

        first.character = marker;
        Assert.Same(later, rig.Map.GetCubeNearest(pos));
        later.character = marker;
        Assert.Null(rig.Map.GetCubeNearest(pos));
    }

    [Fact]
    public void A_first_choice_without_blocks_is_kept_even_when_a_nearer_column_follows()
    {
        // With one block per column, a single Mine(10) brings a column down to height 0.
        var rig = Built(1);
        var cubes = rig.Map.GetCubes();
        var first = cubes[0];
        var far = cubes[^1];
        first.Mine(10); // height 0, still in the world until its shrink ends
        Assert.Equal(0, first.Height);
        // The query stands on the far column, at distance 0 from it, and still gets first: a held
        // choice of height 0 is not given up for a nearer one.
        Assert.Same(first, rig.Map.GetCubeNearest(far.Transform.Position));
    }

    [Fact]
    public void A_nearest_column_without_blocks_is_chosen_until_it_leaves_also_as_the_last_of_its_part_of_the_world()
    {
        var rig = Built(1);
        var cubes = rig.Map.GetCubes();
        var (first, last) = (cubes[0], cubes[^1]);
        // Only the first and last columns survive, so the last one is alone in its stretch of the
        // world.
        foreach (var c in cubes.Where(c => c != first && c != last))
        {
            c.MineDeep(long.MaxValue);
        }

        rig.Step(0.5f);
        Assert.Equal([first, last], rig.Map.GetCubes());
        last.Mine(10);
        // Here the emptied column is the candidate and not the held choice. first still has its
        // block, so it can be replaced, and the height of the newcomer is not looked at.
        Assert.Same(last, rig.Map.GetCubeNearest(last.Transform.Position));
        // Once the shrink has ended the column is gone from the world, and the distant first is
        // the only one left.
        rig.Step(0.5f);
        Assert.Same(first, rig.Map.GetCubeNearest(last.Transform.Position));
    }

    /// <summary>The rule of the nearest free column as a walk over every column in creation order.</summary>
    private static Cube? NearestByWalk(Map map, Vector3 pos)
    {
        // The first free column is taken whatever its distance, so the starting value of best is
        // never compared.
        Cube? choice = null;
        var best = 0f;
        foreach (var c in map.GetCubes())
        {
            // The claimant must be alive for the claim to count; a reference to a destroyed worker
            // leaves the column free.
            if (c.character.IsAlive())
            {
                continue;
            }

            var d = Vector3.DistanceSquared(c.Transform.Position, pos);
            // The strict comparison keeps the earlier column on a tie. The height tested is that
            // of the held choice: with a choice of height 0 at squared distance 9, a column at 4
            // is passed over.
            if (choice is null || (d < best && choice.Height >= 1))
            {
                (choice, best) = (c, d);
            }
        }

        return choice;
    }

    // Claims, columns just emptied, hidden columns, mined-out stretches (a late world) and cells built twice (a terrain
    // wider than the grid), from points on cell centres and edges (where distances tie), inside, in the empty centre
    // and outside the world: the search always picks the walk's column.
    [Theory]
    [InlineData(1, 40, 40, 0.0, 0.6, 0.0)]
    [InlineData(2, 40, 40, 0.0, 0.95, 0.01)]
    [InlineData(3, 40, 40, 0.0, 0.3, 0.02)]
    [InlineData(4, 40, 40, 0.0, 0.999, 0.0)]
    [InlineData(5, 40, 40, 0.9, 0.3, 0.02)]
    [InlineData(6, 40, 40, 0.995, 0.0, 0.0)]
    [InlineData(7, 40, 48, 0.3, 0.5, 0.02)]
    public void The_nearest_free_column_is_the_one_the_walk_in_creation_order_picks(int seed, int size, int terrain,
        double gone, double claimed, double emptied)
    {
        var data = WorldRig.Flat(size, 2);
        data.terrain!.size = terrain;
        var rig = WorldRig.Create(data);
        rig.Step(1f / 60);
        var marker = Marker(rig);
        // A fixed seed per case repeats the same layout and queries on each run.
        var random = new Random(seed);
        foreach (var c in rig.Map.GetCubes())
        {
            if (random.NextDouble() < gone)
            {
                c.MineDeep(long.MaxValue);
            }
        }

        rig.Step(0.5f); // the mined-out columns' shrinks end and they leave the world
        var cubes = rig.Map.GetCubes();
        Assert.All(cubes, c => Assert.True(c.Height > 0));
        foreach (var c in cubes)
        {
            // One roll is cut into adjoining bands. With emptied 0.02 and claimed 0.3, rolls below
            // 0.02 empty the column, those below 0.32 claim it, those below 0.33 hide it, and the
            // rest leave it free.
            var roll = random.NextDouble();
            if (roll < emptied)
            {
                // No frame runs after this, so the column stays in the world at height 0 during
                // the queries.
                c.MineDeep(long.MaxValue);
            }
            else if (roll < emptied + claimed)
            {
                c.character = marker;
            }
            else if (roll < emptied + claimed + 0.01)
            {
                c.GameObject.SetActive(false);
            }
        }

        var origin = rig.Map.CellPosition(0, 0);
        for (var i = 0; i < 400; i++)
        {
            // Whole numbers run from -3 to size + 3, which reaches past both borders. Because 0.5
            // is subtracted below, a fraction of 0.5 lands on a cell centre, 0 on an edge between
            // cells, and a random one anywhere.
            var x = random.Next(-3, size + 4) + (i % 3 == 0 ? 0.5f : i % 3 == 1 ? 0f : (float)random.NextDouble());
            var z = random.Next(-3, size + 4) + (i % 2 == 0 ? 0.5f : (float)random.NextDouble());
            // Every fifth point is raised by 1.5, so height also enters the distance.
            var pos = origin + new Vector3(x - 0.5f, i % 5 == 0 ? 1.5f : 0f, z - 0.5f);
            Assert.Same(NearestByWalk(rig.Map, pos), rig.Map.GetCubeNearest(pos));
            if (i % 50 == 49 && cubes.Count > 0)
            {
                // Claims move as the game goes on.
                var c = cubes[random.Next(cubes.Count)];
                c.character = c.character is null ? marker : null;
            }
        }
    }

    [Fact]
    public void A_claim_by_a_worker_that_is_gone_does_not_hide_the_column()
    {
        var rig = Built();
        var marker = Marker(rig);
        var cube = rig.Map.GetCubes()[5];
        cube.character = marker;
        Assert.NotSame(cube, rig.Map.GetCubeNearest(cube.Transform.Position));
        // The column's character field still refers to the marker here; only the marker's end
        // frees the column.
        rig.Scene.Destroy(marker.GameObject);
        Assert.Same(cube, rig.Map.GetCubeNearest(cube.Transform.Position));
    }

    [Fact]
    public void The_mined_share_follows_the_blocks_taken()
    {
        var rig = Built(2);
        var total = rig.Map.CubesNbHeight;
        // The total counts blocks, not columns: 576 columns of two blocks each.
        Assert.Equal(576 * 2, total);
        var cube = rig.Map.GetCubes()[0];
        // A block takes 10, so 20 removes both blocks of this column.
        cube.MineDeep(20);
        Assert.Equal(2f / total, rig.Map.GetPercentage(), 6);
        cube.Mine(5); // part of a block: not mined yet
        Assert.Equal(2f / total, rig.Map.GetPercentage(), 6);
    }

    [Fact]
    public void Before_any_rewarded_video_the_world_only_raises_the_speed_while_finishing()
    {
        var rig = Built();
        rig.Clock.TimeScale = 0.5f;
        // The speed of 0.5 survives a frame because no rewarded video has marked this world and
        // nothing doubles the speed.
        rig.Scene.Step(1f / 60);
        Assert.Equal(0.5f, rig.Clock.TimeScale);
        rig.Game.state = Game.States.Winining;
        rig.Scene.Step(1f / 60);
        Assert.Equal(2f, rig.Clock.TimeScale);
    }

    [Fact]
    public void From_the_first_rewarded_video_on_the_world_forces_the_normal_speed_when_not_finishing()
    {
        using var host = new Services.ServicesHost();
        // The map and game are looked up only after these frames have run.
        host.Frame();
        host.Frame();
        var map = host.App.Scene.FindFirst<Map>()!;
        var game = host.App.Scene.FindFirst<Game>()!;
        Assert.False(map.rewardedFinished);

        Assert.True(host.AdsManager.ShowRewarded(_ => { }));
        // The mark and the stop come with the frame after the video opens, not with the call that
        // shows it.
        host.Frame();
        Assert.True(map.rewardedFinished);
        Assert.Equal(0f, host.Clock.TimeScale);

        host.Ads.Close(rewarded: true);
        // A speed written by hand after the ad has closed lasts only until the next frame, unlike
        // in an unmarked world.
        host.Clock.TimeScale = 0.3f;
        host.Frame();
        Assert.Equal(1f, host.Clock.TimeScale);
        game.state = Game.States.Winining;
        host.Frame();
        Assert.Equal(2f, host.Clock.TimeScale);
    }
}
