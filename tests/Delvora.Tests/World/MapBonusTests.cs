/*
 * Checks the bonuses that act on the whole map: thunder, sky breaker, earth breaker and the
 * doubling of workers. A bonus call only schedules work, which runs per column or per worker as
 * the rig is stepped, so the tests change or destroy targets between the call and their turn.
 * Coins from the column bonuses are read from the rig's data, whereas a direct hit on a cube only
 * returns its coins to the caller.
 */
using Delvora.Engine.Scene;
using Delvora.Hud;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Tests.World;

/// <summary>The map-wide bonuses on a small flat world whose blocks are worth 10 coins each.</summary>
public sealed class MapBonusTests
{
    /// <summary>
    /// This mirrors the block worth the rig uses by default and is not passed to it, so the two
    /// have to be changed together.
    /// </summary>
    private const int WORTH = 10;

    private static WorldRig Built(int height = 3, WorldRig.Tuning? values = null)
    {
        var rig = WorldRig.Create(WorldRig.Flat(26, height), values);
        rig.Step(1f / 60);
        return rig;
    }

    /// <summary>
    /// Looks only at the map's direct children and skips destroyed ones, so the count is of effects
    /// still showing.
    /// </summary>
    private static int Effects(WorldRig rig, string name)
    {
        var n = 0;
        for (var i = 0; i < rig.Map.Transform.ChildCount; i++)
        {
            var go = rig.Map.Transform.GetChild(i).GameObject;
            if (go.Name == name && !go.IsDestroyed)
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void Thunder_strikes_about_a_third_of_the_columns_and_empties_each_0_2_s_later_paying_its_worth()
    {
        var rig = Built();
        var cubes = rig.Map.GetCubes();
        rig.Map.BonusThunder(0);
        rig.Step(1f / 60);
        var struck = Effects(rig, "FxThunder");
        // The choice is random, so the count is only bounded: for 576 columns it must fall between
        // 115 and 288, around the expected 192.
        Assert.InRange(struck, cubes.Count / 5, cubes.Count / 2);
        Assert.All(cubes, c => Assert.Equal(3, c.Height));
        Assert.Equal(0UL, rig.Data.Coins);

        // The strike shows first and the column is emptied later, so the clock must pass 0.2 s
        // before heights and coins move. The effects outlast that moment and are gone by the next
        // check.
        rig.Step(0.25f);
        Assert.Equal(struck, cubes.Count(c => c.Height == 0));
        Assert.Equal((ulong)(struck * 3 * WORTH), rig.Data.Coins);
        Assert.Equal(struck, Effects(rig, "FxThunder"));

        rig.Step(0.5f);
        Assert.Equal(0, Effects(rig, "FxThunder"));
    }

    [Fact]
    public void Sky_breaker_cuts_everything_above_half_the_tallest_height_fixed_when_it_is_called()
    {
        var rig = Built();
        var cubes = rig.Map.GetCubes();
        var tallest = cubes[0];
        var mined = cubes[1];
        var lower = cubes[2];
        // The cut is 7 / 2 = 3 in whole numbers. Were it worked out again after the hits below,
        // the tallest would be 5 and the cut 2, and the untouched columns of 3 would lose a block.
        tallest.Height = 7; // cut height 3
        mined.Height = 5;
        lower.Height = 2;
        rig.Map.BonusSkyBreaker(1f);

        // Mined meanwhile: the tallest stays above the cut, the other goes below it before their turns.
        tallest.MineDeep(2 * WORTH);
        mined.MineDeep(3 * WORTH);
        rig.Step(1.1f);

        Assert.Equal(3, tallest.Height);
        Assert.Equal(2, mined.Height);
        Assert.Equal(2, lower.Height);
        Assert.All(cubes.Skip(3), c => Assert.Equal(3, c.Height));
        // Only the tallest is cut by the bonus, from 5 to 3. The 50 coins from the two direct hits
        // are returned to the test and do not reach this balance.
        Assert.Equal((ulong)(2 * WORTH), rig.Data.Coins);
    }

    [Fact]
    public void Sky_breaker_on_a_world_one_block_high_empties_every_column()
    {
        var rig = Built(height: 1);
        var cubes = rig.Map.GetCubes();
        // The cut is 1 / 2 = 0 in whole numbers, so nothing is left standing and the world can be
        // finished this way.
        rig.Map.BonusSkyBreaker(0);
        rig.Step(0.1f);
        Assert.All(cubes, c => Assert.Equal(0, c.Height));
        Assert.Equal((ulong)(cubes.Count * WORTH), rig.Data.Coins);
    }

    [Fact]
    public void Earth_breaker_takes_exactly_one_block_from_every_column_and_keeps_the_progress_on_a_top_block()
    {
        var rig = Built();
        var cubes = rig.Map.GetCubes();
        var started = cubes[4];
        started.Mine(3);
        rig.Data.Coins = 0;
        rig.Map.BonusEarthBreaker(0.5f);
        rig.Step(0.6f);

        Assert.All(cubes, c => Assert.Equal(2, c.Height));
        // The 3 coins already spent move to the new top block, leaving 20 - 3 = 17. The bonus
        // still pays a full 10 for this column, as for the others.
        Assert.Equal((ulong)(2 * WORTH - 3), started.GetMaxCoins());
        Assert.Equal((ulong)(cubes.Count * WORTH), rig.Data.Coins);
    }

    [Fact]
    public void Two_bonuses_on_one_column_run_one_after_the_other_each_seeing_what_the_other_left()
    {
        var rig = Built();
        var cubes = rig.Map.GetCubes();
        rig.Map.BonusEarthBreaker(0);
        rig.Map.BonusSkyBreaker(0); // cut height 1, fixed now
        rig.Step(0.1f);
        // The order shows in the result: earth breaker takes 3 to 2, then sky breaker cuts to 1.
        // The other way round, the cut to 1 would be followed by the loss of the last block.
        Assert.All(cubes, c => Assert.Equal(1, c.Height));
        Assert.Equal((ulong)(cubes.Count * 2 * WORTH), rig.Data.Coins);
    }

    [Fact]
    public void Steps_whose_column_is_gone_do_nothing_and_steps_of_a_destroyed_world_are_dropped()
    {
        var rig = Built();
        var cubes = rig.Map.GetCubes();
        rig.Map.BonusThunder(0.5f);
        rig.Map.BonusSkyBreaker(0.5f);
        rig.Map.BonusEarthBreaker(0.5f);
        var gone = cubes.Where((_, i) => i % 2 == 0).ToList();
        foreach (var c in gone)
        {
            rig.Scene.Destroy(c.GameObject);
        }

        rig.Step(1f);
        var paid = rig.Data.Coins;
        Assert.True(paid > 0);
        // The three bonuses overlap on the same columns, but together they cannot pay more than
        // the surviving columns held, 30 coins apiece.
        Assert.True(paid <= (ulong)((cubes.Count - gone.Count) * 3 * WORTH));

        rig.Map.BonusThunder(2f);
        rig.Map.BonusEarthBreaker(2f);
        // Both bonuses still have steps waiting here. Destroying the map must cancel them, so the
        // balance may not move over the next 3 s.
        rig.Scene.Destroy(rig.Map.GameObject);
        rig.Step(3f);
        Assert.Equal(paid, rig.Data.Coins);
    }

    [Fact]
    public void Double_workers_copies_every_worker_copies_included_and_its_end_removes_them_all_mid_trip()
    {
        var values = new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersNb), 2).Set(nameof(MenuGame.bbWorkersSpawn), 0.2f);
        var rig = Built(values: values);
        Assert.True(rig.StepUntil(() => rig.Map.GetCharacters().Count == 2, 3f));
        // The extra time sends the workers out, so that they carry coins and hold claims when they
        // are copied.
        rig.Step(1.5f);
        var originals = rig.Map.GetCharacters();

        rig.Map.BonusDoubleCharacters();
        var copies = new List<Character>();
        // Copies appear over about 2 s, and 130 frames cover 2.17 s. Checking after every frame
        // catches a copy as it appears, before it can gather anything of its own.
        for (var frame = 0; frame < 130; frame++)
        {
            rig.Scene.Step(1f / 60);
            foreach (var c in rig.Map.GetCharacters().Where(c => c.isCopy && !copies.Contains(c)))
            {
                // Cloned from a worker that carries and claims, the copy starts empty and without a claim.
                Assert.Equal((0UL, 0UL), (c.NbCubes, c.NbCoins));
                Assert.NotEqual(Character.States.Mining, c.state);
                copies.Add(c);
            }
        }

        Assert.Equal(2, copies.Count);
        // A copy's tint: blue and alpha raised by 1 on its own materials; the source keeps its colours.
        var copyRenderer = copies[0].GetComponentsInChildren<Engine.Rendering.Renderer>()[0];
        var sourceRenderer = originals[0].GetComponentsInChildren<Engine.Rendering.Renderer>()[0];
        Assert.Equal(sourceRenderer.Materials[0].Color.B + 1, copyRenderer.Materials[0].Color.B, 3);

        rig.Map.BonusDoubleCharacters();
        rig.Step(2.1f);
        // The second call doubles the two originals and their two copies alike, so 4 workers
        // become 8.
        Assert.Equal(8, rig.Map.GetCharacters().Count);

        rig.Step(0.7f); // copies are out claiming and mining
        var claimedByCopies = rig.Map.GetCubes().Where(c => c.character is { isCopy: true }).ToList();
        Assert.NotEmpty(claimedByCopies);
        rig.Map.BonusDoubleCharactersEnd();
        rig.Step(1f / 60);

        // Sorting both sides by hash code makes the comparison ignore the list's order.
        Assert.Equal(originals.OrderBy(c => c.GetHashCode()), rig.Map.GetCharacters().OrderBy(c => c.GetHashCode()));
        Assert.All(claimedByCopies, c => Assert.False(c.character.IsAlive()));
        // Taken with the line before, this means a copy's claim is reset to null. A dead worker
        // left in the field would fail here, and could keep the column from being claimed again.
        Assert.All(rig.Map.GetCubes(), c => Assert.True(c.character is null || c.character.IsAlive()));
    }

    [Fact]
    public void A_worker_gone_before_its_copy_step_is_not_copied()
    {
        var values = new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersNb), 2).Set(nameof(MenuGame.bbWorkersSpawn), 0.2f);
        var rig = Built(values: values);
        Assert.True(rig.StepUntil(() => rig.Map.GetCharacters().Count == 2, 3f));
        var workers = rig.Map.GetCharacters();
        rig.Map.BonusDoubleCharacters();
        // The copy step for this worker is already scheduled, so it has to check that its source
        // still lives when its turn comes.
        rig.Scene.Destroy(workers[0].GameObject);
        rig.Step(2.1f);
        var copy = Assert.Single(rig.Map.GetCharacters(), c => c.isCopy);
        Assert.IsType<Character>(copy);
    }
}
