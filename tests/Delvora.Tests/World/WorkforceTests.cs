/*
 * Checks when workers spawn, in which order, how many, and how a new one enters the world. Each
 * test sets upgrade values and gift levels in a Tuning, whose worker counts start at 0, so only
 * the kinds a test asks for appear. It then steps the scene and watches the map's list of
 * characters.
 */
using Delvora.Engine.Physics;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.Workers;

namespace Delvora.Tests.World;

public sealed class WorkforceTests
{
    private static WorldRig Rig(WorldRig.Tuning values, Game.States state = Game.States.Playing) =>
        WorldRig.Create(WorldRig.Flat(26, 3), values, state);

    [Fact]
    public void Workers_spawn_one_at_a_time_each_just_over_one_interval_after_the_last()
    {
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersNb), 3).Set(nameof(MenuGame.bbWorkersSpawn), 1));
        var spawnTimes = new List<float>();
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            rig.Scene.Step(1f / 60);
            var count = rig.Map.GetCharacters().Count;
            if (count > spawnTimes.Count)
            {
                // The count may grow by only one between frames, so two workers arriving together
                // fail here.
                Assert.Equal(spawnTimes.Count + 1, count);
                spawnTimes.Add(rig.Clock.Time);
            }
        }

        Assert.Equal(3, spawnTimes.Count);
        Assert.InRange(spawnTimes[0], 1f, 1.05f);
        Assert.InRange(spawnTimes[1] - spawnTimes[0], 1f, 1.05f);
        // Each of the three waits may overrun by up to 0.05 s, which adds up to 3.15.
        Assert.InRange(spawnTimes[2], 3f, 3.15f);
    }

    [Fact]
    public void Gift_workers_come_first_in_kind_order_then_bought_ones()
    {
        var values = new WorldRig.Tuning()
            .Gift(GiftManager.Type.Witch, 2).Gift(GiftManager.Type.Bomber, 1).Gift(GiftManager.Type.Golem, 1)
            .Set(nameof(MenuGame.bbWorkersNb), 1).Set(nameof(MenuGame.bbWorkersWizardNb), 1)
            .Set(nameof(MenuGame.bbWorkersSpawn), 0.1f);
        var rig = Rig(values);
        var order = new List<string>();
        var seen = new HashSet<Character>();
        for (var frame = 0; frame < 60 * 2; frame++)
        {
            rig.Scene.Step(1f / 60);
            foreach (var c in rig.Map.GetCharacters())
            {
                // The map lists all its workers every frame; Add returns true only the first time,
                // which leaves the order of arrival.
                if (seen.Add(c))
                {
                    order.Add(c.GetType().Name);
                }
            }
        }

        // The gifts were set as witch, bomber, golem but arrive with the golem before the bomber,
        // so the order comes from the kind and not from the setup. Level 2 gives two witches.
        Assert.Equal(["CharacterWitch", "CharacterWitch", "CharacterGolem", "CharacterBomber", "CharacterWizard", "Character"], order);
    }

    /// <summary>
    /// A worker is added while the count is below the value. With 2.5 the counts 0, 1 and 2 each
    /// allow one more, giving 3, while 2.0 stops at 2.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 2)]
    [InlineData(2.5f, 3)]
    [InlineData(0.0f, 0)]
    public void A_count_upgrade_spawns_workers_while_its_value_exceeds_the_count(float value, int expected)
    {
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersRusherNb), value).Set(nameof(MenuGame.bbWorkersSpawn), 0.1f));
        rig.Step(2f);
        Assert.Equal(expected, rig.Map.GetCharacters().Count(c => c is CharacterRusher));
    }

    [Fact]
    public void A_spawn_interval_of_zero_still_spawns_at_most_one_worker_per_frame_with_time_passing()
    {
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersNb), 5).Set(nameof(MenuGame.bbWorkersSpawn), 0));
        rig.Scene.Step(1f / 60);
        Assert.Single(rig.Map.GetCharacters());
        // A frame of zero length adds nobody even though the interval is 0; the two timed frames
        // after it add one each.
        rig.Scene.Step(0);
        Assert.Single(rig.Map.GetCharacters());
        rig.Scene.Step(1f / 60);
        rig.Scene.Step(1f / 60);
        Assert.Equal(3, rig.Map.GetCharacters().Count);
    }

    /// <summary>
    /// Three seconds would be enough for spawns in play at the default interval of 1, and both a
    /// bought count and a gift are waiting.
    /// </summary>
    [Theory]
    [InlineData(Game.States.None)]
    [InlineData(Game.States.Winining)]
    public void Nothing_spawns_and_the_spawn_clock_stands_still_outside_play(Game.States state)
    {
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersNb), 3).Gift(GiftManager.Type.Bomber, 1), state);
        rig.Step(3f);
        Assert.Empty(rig.Map.GetCharacters());
        Assert.Equal(0f, rig.Map.TimeSpawn);
    }

    [Fact]
    public void A_new_worker_hops_out_in_front_of_the_house_and_lands_under_its_agent()
    {
        var rig = Rig(new WorldRig.Tuning().Set(nameof(MenuGame.bbWorkersNb), 1));
        Assert.True(rig.StepUntil(() => rig.Map.GetCharacters().Count == 1, 2f));
        var worker = rig.Map.GetCharacters()[0];
        // The spawn point is checked in the frame the worker appears, before it can walk off.
        Assert.Equal(new System.Numerics.Vector3(0, 0, -2.5f), worker.Transform.Position);
        var body = worker.GetComponentInChildren<Rigidbody>()!;
        Assert.False(body.IsKinematic);

        var peak = 0f;
        // The condition also records the highest point of the hop on each check. The body turns
        // kinematic on landing, which ends the loop, and the assert below catches a hop that does
        // not end within a second.
        rig.StepUntil(() =>
        {
            peak = Math.Max(peak, worker.navMeshAgent.Transform.Position.Y);
            return body.IsKinematic;
        }, 1f);
        Assert.True(body.IsKinematic);
        Assert.InRange(peak, 0.1f, 0.3f);
        rig.Step(0.5f);
        Assert.Equal(0f, worker.navMeshAgent.Transform.Position.Y, 3);
    }
}
