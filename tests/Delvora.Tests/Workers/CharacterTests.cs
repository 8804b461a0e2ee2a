/*
 * Follows workers in a small flat world from claiming a column through mining and carrying to
 * delivery and departure. Rig builds the world with the tuning values under test, Spawn adds a
 * worker and waits out its hop, and the tests then step frames until a state, height or coin count
 * appears. Claims are checked from both ends, since the worker points to its column and the column
 * to its worker. Waits have upper limits, so a worker that gets stuck fails the test instead of
 * hanging it.
 */
using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.World;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Tests.Workers;

public sealed class CharacterTests
{
    /// <summary>
    /// Builds flat ground of size 26 with columns of the given height and runs one frame. Tuning is
    /// passed in here so that it applies from the start; a later change has to be pushed to the
    /// workers.
    /// </summary>
    private static WorldRig Rig(WorldRig.Tuning? values = null, int height = 3)
    {
        var rig = WorldRig.Create(WorldRig.Flat(26, height), values);
        rig.Step(1f / 60);
        return rig;
    }

    /// <summary>
    /// On return the worker has had 0.3 s to land and look for a column, so tests can read its
    /// claim immediately.
    /// </summary>
    private static Character Spawn(WorldRig rig, Character template, Vector3 at)
    {
        var worker = rig.Map.AddCharacter(template, at);
        rig.Step(0.3f); // the hop is over
        return worker;
    }

    /// <summary>A point of the mined-out ground next to the column of cell (x, z), on the empty-centre side.</summary>
    private static Vector3 Beside(WorldRig rig, int x, int z) => rig.Map.CellPosition(x, z) + new Vector3(1.2f, 0, 0);

    [Fact]
    public void A_worker_claims_the_nearest_column_mines_it_in_acts_and_carries_a_full_load_home()
    {
        // A capacity of 2 makes the load full after two blocks, which leaves one block of the
        // column's three.
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersCapacity), 2));
        var target = rig.Map.GetCell(7, 12)!;
        var worker = Spawn(rig, rig.ResourcesManager.character!, Beside(rig, 7, 12));
        Assert.Equal(Character.States.FindCude, worker.state);
        Assert.Same(target, worker.ClaimedCube);
        Assert.Same(worker, target.character);
        Assert.True(worker.GetComponentInChildren<Animator>()!.GetBool(Character.A_WALK));

        Assert.True(rig.StepUntil(() => worker.state == Character.States.Mining, 2f));
        var animator = worker.GetComponentInChildren<Animator>()!;
        Assert.Equal(1, animator.TriggerCount(Character.A_MINE));
        // Touching the column starts the animation but takes nothing yet.
        Assert.Equal(3, target.Height);

        // The act lands 0.4 s after the contact.
        rig.Step(0.35f);
        Assert.Equal(3, target.Height);
        // 0.35 s have passed without effect; the block must fall within the next 0.1 s, which
        // encloses the 0.4 s mark.
        Assert.True(rig.StepUntil(() => target.Height == 2, 0.1f));
        Assert.Equal(1UL, worker.NbCubes);

        // It stays on the column it touches until the load is full, then walks home keeping its claim.
        Assert.True(rig.StepUntil(() => worker.state == Character.States.FindHome, 2f));
        Assert.Equal(1, target.Height);
        Assert.Equal(2UL, worker.NbCubes);
        // Two blocks at 10 coins each, still carried by the worker and not yet in the player's
        // data.
        Assert.Equal(20UL, worker.NbCoins);
        Assert.Same(worker, target.character);
        Assert.True(worker.fakeResource.ActiveSelf);

        Assert.True(rig.StepUntil(() => rig.Data.Coins > 0, 10f));
        Assert.Equal(20UL, rig.Data.Coins);
        Assert.Equal(0UL, worker.NbCubes);
        // The carried block is hidden one frame after the delivery.
        rig.Step(1f / 60);
        Assert.False(worker.fakeResource.ActiveSelf);
        Assert.Equal(Character.States.FindCude, worker.state);
    }

    [Fact]
    public void Hits_that_take_less_than_a_block_add_coins_but_no_load_and_such_a_worker_leaves_at_the_house_unpaid()
    {
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersPower), 3));
        var worker = Spawn(rig, rig.ResourcesManager.character!, Beside(rig, 7, 12));
        // A power of 3 brings 3 coins a hit, so 6 coins mean two hits, too few to take a block
        // worth 10.
        Assert.True(rig.StepUntil(() => worker.NbCoins == 6, 3f));
        Assert.Equal(0UL, worker.NbCubes);

        rig.EmptyWorld();
        Assert.True(rig.StepUntil(() => rig.Game.state == Game.States.Winining, 1.1f));
        Assert.True(rig.StepUntil(() => !worker.IsAlive(), 15f));
        // The coins are still on the worker when it is gone, and the player's total stays zero:
        // without a block in the load there is no delivery.
        Assert.True(worker.NbCoins > 0);
        Assert.Equal(0UL, rig.Data.Coins);
        Assert.True(rig.StepUntil(() => rig.Game.state == Game.States.Win, 1.1f));
    }

    [Fact]
    public void A_worker_at_the_last_column_keeps_mining_it_rather_than_walking_home_with_a_part_load()
    {
        // Hits too weak to take a whole block: after each act the load is still empty, and nothing else is free.
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersPower), 3));
        var last = rig.Map.GetCell(7, 12)!;
        // Empties all the other columns, so this worker has nowhere else to go.
        foreach (var c in rig.Map.GetCubes().Where(c => c != last))
        {
            c.MineDeep(int.MaxValue);
        }

        var worker = Spawn(rig, rig.ResourcesManager.character!, Beside(rig, 7, 12));
        // If the minute runs out, the message tells whether the column, the worker or the game
        // state held things up.
        Assert.True(rig.StepUntil(() => rig.Game.state == Game.States.Win, 60f),
            $"state {rig.Game.state}, column height {last.Height}, worker alive {worker.IsAlive()} {worker.state}");
        Assert.True(rig.Data.Coins > 0);
    }

    [Fact]
    public void When_the_world_is_winining_every_worker_goes_home_delivers_and_leaves()
    {
        // Six workers appear 0.1 s apart, and the large capacity keeps them from going home with
        // full loads during the 4 s below.
        var values = new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersNb), 6).Set(nameof(MenuGame.bbWorkersSpawn), 0.1f)
            .Set(nameof(MenuGame.bbWorkersCapacity), 50);
        var rig = Rig(values);
        rig.Step(4f);
        var workers = rig.Map.GetCharacters();
        Assert.Equal(6, workers.Count);
        // Summed before the world is emptied. Hits that still land afterwards can add to it, so
        // the final check asks for at least this much.
        var carried = workers.Aggregate(Amount.Zero, (sum, w) => sum + w.NbCoins);
        Assert.True(carried > Amount.Zero);

        rig.EmptyWorld();
        Assert.True(rig.StepUntil(() => rig.Game.state == Game.States.Winining, 1.1f));
        // A little over a second lets the workers' recurring check notice the new game state
        // before their own state is read.
        rig.Step(1.05f);
        Assert.All(rig.Map.GetCharacters(), w => Assert.Equal(Character.States.FindHome, w.state));
        Assert.True(rig.StepUntil(() => rig.Map.GetCharacters().Count == 0, 20f));
        Assert.True(rig.Data.Coins >= carried);
    }

    [Fact]
    public void A_worker_that_brushes_a_column_claimed_by_another_loses_its_own_claim_and_re_targets()
    {
        var rig = Rig();
        var other = Spawn(rig, rig.ResourcesManager.character!, Beside(rig, 7, 12));
        var taken = other.ClaimedCube!;
        Assert.Equal("Cube7-12", taken.GameObject.Name);
        // Placed away from the first worker, so that it claims a column of its own.
        var worker = Spawn(rig, rig.ResourcesManager.character!, new Vector3(0, 0, -2.5f));
        var own = worker.ClaimedCube!;
        Assert.Equal(Character.States.FindCude, worker.state);

        // Walk the worker through the other's column by hand.
        // On the open side of the column, touching no other.
        worker.navMeshAgent.Warp(taken.Transform.Position + new Vector3(0.7f, 0, 0));
        rig.Step(1f / 60);
        // The claim is dropped on both sides: the worker forgets its column and the column is free
        // for others, while the touched column keeps its first worker.
        Assert.Null(worker.ClaimedCube);
        Assert.Null(own.character);
        Assert.Same(other, taken.character);
        Assert.Equal(Character.States.FindCude, worker.state);

        Assert.True(rig.StepUntil(() => worker.ClaimedCube is not null, 1.1f));
    }

    [Fact]
    public void A_worker_whose_column_vanished_gets_a_new_one_at_its_next_check()
    {
        var rig = Rig(height: 1);
        var worker = Spawn(rig, rig.ResourcesManager.character!, Beside(rig, 7, 2));
        var target = worker.ClaimedCube!;
        // Holds the worker in place, so that it cannot reach the column before the column
        // disappears.
        worker.navMeshAgent.isStopped = true;
        // One hit of 10 takes the single block of a column of height 1; its object is gone within
        // 0.2 s.
        target.Mine(10);
        rig.Step(0.2f);
        Assert.False(target.IsAlive());

        Assert.True(rig.StepUntil(() => worker.ClaimedCube.IsAlive(), 1.1f));
        Assert.Equal(Character.States.FindCude, worker.state);
    }

    [Fact]
    public void A_worker_off_the_ground_ignores_destinations_and_keeps_its_state()
    {
        var rig = Rig();
        var worker = Spawn(rig, rig.ResourcesManager.character!, Beside(rig, 7, 2));
        // Far outside the ground of 26, where the agent has nothing to walk on.
        worker.navMeshAgent.Warp(new Vector3(500, 0, 500));
        var destination = worker.navMeshAgent.destination;
        rig.Game.state = Game.States.Winining;
        rig.Step(1.1f);
        // The state does turn to FindHome; what stays as it was is the destination, and the worker
        // is not removed either.
        Assert.Equal(Character.States.FindHome, worker.state);
        Assert.Equal(destination, worker.navMeshAgent.destination);
        Assert.True(worker.IsAlive());
    }

    /// <summary>
    /// The factor multiplies the upgrade value. At 4 the rusher walks at 12 and the golem at 2; at
    /// 6 they reach 18 and 3.
    /// </summary>
    [Theory]
    [InlineData("character", 1f)]
    [InlineData("characterRusher", 3f)]
    [InlineData("characterBig", 0.75f)]
    [InlineData("characterGolem", 0.5f)]
    [InlineData("characterWitch", 1f)]
    [InlineData("characterWizard", 1f)]
    [InlineData("characterBomber", 1f)]
    public void Each_kind_walks_at_its_share_of_the_speed_upgrade(string template, float factor)
    {
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersSpeed), 4));
        // Attributes accept constants only, so the template comes as a field name and is looked up
        // by reflection. Renaming the field breaks this at run time, not at compile time.
        var t = (Character)typeof(ResourcesManager).GetField(template)!.GetValue(rig.ResourcesManager)!;
        var worker = Spawn(rig, t, Beside(rig, 7, 2));
        Assert.Equal(4 * factor, worker.navMeshAgent.speed, 4);

        rig.Values.Set(nameof(MenuGame.bbWorkersSpeed), 6);
        // Hands the new value to workers that are already in the world.
        rig.Map.UpdateWorkersSpeed();
        Assert.Equal(6 * factor, worker.navMeshAgent.speed, 4);
    }

    [Fact]
    public void A_witch_empties_a_column_in_one_act_under_a_thunder_strike_and_counts_one_block()
    {
        var rig = Rig(height: 5);
        // A bare named object serves as the effect, so the strike can be found by that name among
        // the map's children.
        rig.Map.fxThunder = new GameObject("FxThunder");
        var target = rig.Map.GetCell(7, 12)!;
        var witch = Spawn(rig, rig.ResourcesManager.characterWitch!, Beside(rig, 7, 12));
        Assert.True(rig.StepUntil(() => target.Height == 0, 3f));
        Assert.Equal(1UL, witch.NbCubes);
        // Five blocks of 10 coins are paid in full, although the act counts as one block of load.
        Assert.Equal(50UL, witch.NbCoins);
        var strike = Assert.Single(rig.Map.Transform.Children, t => t.GameObject.Name == "FxThunder").GameObject;
        Assert.Equal(target.Transform.Position, strike.Transform.Position);
        rig.Step(0.75f);
        Assert.False(strike.IsAlive());
    }

    [Fact]
    public void A_wizard_empties_the_column_and_its_direct_neighbours_but_is_paid_for_the_column_only()
    {
        var rig = Rig(height: 4);
        var target = rig.Map.GetCell(3, 12)!;
        var wizard = Spawn(rig, rig.ResourcesManager.characterWizard!, rig.Map.CellPosition(3, 12) + new Vector3(0, 0, 0.2f));
        Assert.Same(target, wizard.ClaimedCube);
        // Copied before the act, so the check covers the neighbours as they were even if mining
        // changes the cell's own list.
        var neighbours = target.cubes.ToList();
        Assert.True(rig.StepUntil(() => target.Height == 0, 3f));
        Assert.All(neighbours, n => Assert.Equal(0, n.Height));
        // Four blocks of 10 coins from the claimed column; what falls from the neighbours adds
        // nothing.
        Assert.Equal(40UL, wizard.NbCoins);
    }

    [Fact]
    public void A_bonus_copy_is_tinted_blue_starts_empty_and_leaves_when_the_bonus_ends()
    {
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersCapacity), 50));
        var worker = Spawn(rig, rig.ResourcesManager.character!, Beside(rig, 7, 12));
        // The worker must already carry something when the bonus starts; a capacity of 50 keeps it
        // from leaving with a full load.
        Assert.True(rig.StepUntil(() => worker.NbCubes > 0, 3f));
        var tint = worker.GetComponentInChildren<Engine.Rendering.Renderer>()!.Materials[0].Color;

        rig.Map.BonusDoubleCharacters();
        rig.Step(2.1f);
        var copy = rig.Map.GetCharacters().Single(c => c.isCopy);
        var copyTint = copy.GetComponentInChildren<Engine.Rendering.Renderer>()!.Materials[0].Color;
        // The tint adds a full 1 to blue and alpha without clamping: a blue of 0.5 would become
        // 1.5. Red is left alone.
        Assert.Equal(tint.B + 1, copyTint.B, 4);
        Assert.Equal(tint.A + 1, copyTint.A, 4);
        Assert.Equal(tint.R, copyTint.R);
        // The first worker keeps its colour, so the copy must not tint a material that both share.
        Assert.Equal(tint, worker.GetComponentInChildren<Engine.Rendering.Renderer>()!.Materials[0].Color);

        rig.Map.BonusDoubleCharactersEnd();
        rig.Step(1f / 60);
        // One frame after the bonus ends the copy is gone and the worker it was made from remains.
        Assert.Equal([worker], rig.Map.GetCharacters());
    }
}
