/*
 * Pins down when a scene calls the lifecycle steps of its behaviours, and in which order. The
 * tests put Recorder behaviours into a new scene, and these write entries such as "a.Update" into
 * a journal shared by the objects of one test. The test then steps frames or changes the tree and
 * compares the journal with the expected sequence. Where only later calls matter, the journal is
 * cleared first, so the place of each Clear is part of what is tested. Some tests also cover world
 * placement, since moving an object in the tree affects both.
 */
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;

namespace Delvora.Engine.Tests.Scene;

public sealed class SceneLifecycleTests
{
    /// <summary>
    /// Builds an object with one Recorder and adds it last, because joining the scene runs Awake
    /// and OnEnable at once. The journal and the active flag must be set by then, or those first
    /// entries would be lost or an object meant to sleep would wake.
    /// </summary>
    private static Recorder Add(Engine.Scene.Scene scene, string name, List<string> journal, Transform? parent = null,
        bool active = true)
    {
        var go = new GameObject(name);
        if (!active)
        {
            go.SetActive(false);
        }

        var r = new Recorder { Journal = journal };
        go.AddComponent(r);
        scene.Add(go, parent);
        return r;
    }

    [Fact]
    public void Steps_run_in_lifecycle_order_and_destroy_lands_at_end_of_frame()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var a = Add(scene, "a", journal);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        scene.Step(0.1f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);

        journal.Clear();
        scene.Destroy(a.GameObject);
        Assert.False(a.IsAlive());
        Assert.False(a.GameObject.IsAlive());
        // Destroy marks the object dead straight away, but it stays among the roots until the end
        // of the next step, where OnDisable and OnDestroy run.
        Assert.Contains(a.GameObject, scene.RootObjects);
        scene.Step(0.1f);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], journal);
        Assert.DoesNotContain(a.GameObject, scene.RootObjects);
    }

    [Fact]
    public void Updates_follow_scene_order_depth_first_not_creation_order()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var root1 = Add(scene, "r1", journal);
        Add(scene, "r2", journal);
        Add(scene, "r1child", journal, root1.Transform);
        var second = new Recorder { Journal = journal };
        // Recorders on one object write the same name, so this one shows up as a second
        // "r1.Update".
        root1.GameObject.AddComponent(second);
        scene.Step(0.1f);
        journal.Clear();

        scene.Step(0.1f);
        // The child was created after r2 but comes before it, because the walk finishes r1's
        // subtree first. The dot in ".Update" keeps "LateUpdate" entries out.
        Assert.Equal(["r1.Update", "r1.Update", "r1child.Update", "r2.Update"],
            journal.Where(s => s.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Inactive_objects_sleep_until_first_activated_then_start_next_frame()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var parent = Add(scene, "p", journal, active: false);
        // The child is active itself and sleeps only because its parent does.
        Add(scene, "c", journal, parent.Transform);
        scene.Run(3);
        Assert.Empty(journal);

        parent.GameObject.SetActive(true);
        // Waking happens inside SetActive, parent before child, and each object gets Awake and
        // OnEnable before the next one is touched. Start is left for the next frame.
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], journal);
        journal.Clear();
        scene.Step(0.1f);
        // Each phase runs over the whole tree before the next begins, so c.Start comes before
        // p.Update.
        Assert.Equal(["p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], journal);

        journal.Clear();
        parent.GameObject.SetActive(false);
        scene.Step(0.1f);
        parent.GameObject.SetActive(true);
        // Awake and Start happen once in a lifetime: the second activation brings only OnEnable,
        // and the step taken while asleep adds nothing.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable"], journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frames_and_starts_when_first_enabled()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = new Recorder { Journal = journal, Enabled = false };
        go.AddComponent(r);
        scene.Add(go);
        scene.Run(2);
        // Awake depends on the object being active, not on the behaviour being enabled, so it runs
        // here while OnEnable and Start wait for Enabled.
        Assert.Equal(["a.Awake"], journal);

        r.Enabled = true;
        scene.Step(0.1f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Object_added_during_update_is_awoken_at_once_and_updates_from_the_next_frame()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var spawner = Add(scene, "s", journal);
        spawner.OnUpdate = _ =>
        {
            // Limits the spawning to the second frame; without the condition each later update
            // would add another object.
            if (scene.Clock.FrameCount == 2)
            {
                Add(scene, "n", journal);
            }
        };
        scene.Run(2);
        // The five skipped entries are s.Awake, s.OnEnable, s.Start, s.Update and s.LateUpdate
        // from the first frame. The new object wakes in the middle of s.Update, yet gets neither
        // Update nor LateUpdate in that frame.
        Assert.Equal(["s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate"], journal.Skip(5));

        journal.Clear();
        scene.Step(0.1f);
        Assert.Equal(["n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate"], journal);
    }

    [Fact]
    public void Object_destroyed_mid_frame_is_skipped_for_the_rest_of_the_frame()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var killer = Add(scene, "k", journal);
        var victim = Add(scene, "v", journal);
        scene.Step(0.1f);
        journal.Clear();

        killer.OnUpdate = _ => scene.Destroy(victim.GameObject);
        scene.Step(0.1f);
        // The victim follows the killer in scene order, so its Update was still to come when it
        // was destroyed. It loses that and its LateUpdate, and is torn down once the late updates
        // are over.
        Assert.Equal(["k.Update", "k.LateUpdate", "v.OnDisable", "v.OnDestroy"], journal);
    }

    [Fact]
    public void Destroyed_component_alone_leaves_its_object_and_gets_its_destruction_step_even_when_disabled()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var a = Add(scene, "a", journal);
        var b = new Recorder { Journal = journal };
        a.GameObject.AddComponent(b);
        scene.Step(0.1f);
        // OnDisable runs here and is cleared from the journal, so the later destruction must not
        // send it again.
        b.Enabled = false;
        journal.Clear();

        scene.Destroy(b);
        Assert.False(b.IsAlive());
        Assert.True(a.IsAlive());
        scene.Step(0.1f);
        // The OnDestroy entry belongs to b, which carries the name of the object it sits on. The
        // two update entries come from a, which lives on.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDestroy"], journal);
        Assert.Same(a, a.GameObject.GetComponent<Recorder>());
        Assert.Single(a.GameObject.Components);
    }

    [Fact]
    public void Destroyed_objects_keep_their_plain_fields_and_calls_on_them_do_nothing()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var a = Add(scene, "a", journal);
        a.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        scene.Destroy(a.GameObject);
        scene.Step(0.1f);

        Assert.Equal("a", a.GameObject.Name);
        // World position can still be read after the teardown, and for a root it equals the local
        // position.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(journal, a.Journal);
        // A delay of zero would fire almost at once on a live behaviour; the two frames below give
        // it the chance to show up wrongly.
        a.Invoke(0f, () => journal.Add("late call"));
        scene.Destroy(a.GameObject);
        scene.Run(2);
        Assert.DoesNotContain("late call", journal);
        // The call works on null because IsAlive is an extension method, and null counts as dead.
        // A component that has not joined a scene counts as alive.
        Assert.False(((Recorder?)null).IsAlive());
        Assert.True(new Recorder().IsAlive());
    }

    [Fact]
    public void Destroying_a_parent_tears_down_the_whole_subtree_once()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var p = Add(scene, "p", journal);
        var c = Add(scene, "c", journal, p.Transform);
        scene.Step(0.1f);
        journal.Clear();

        scene.Destroy(c.GameObject);
        scene.Destroy(p.GameObject);
        Assert.False(c.IsAlive());
        scene.Step(0.1f);
        // The child is reached twice, by its own destruction and by its parent's, but gets one
        // OnDestroy: one for p and one for c make 2.
        Assert.Equal(2, journal.Count(s => s.EndsWith(".OnDestroy", StringComparison.Ordinal)));
        Assert.Empty(scene.RootObjects);
    }

    [Fact]
    public void Quit_sends_quit_to_every_awake_behaviour_then_destroys_the_tree_and_pause_reaches_active_ones()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        Add(scene, "a", journal);
        var sleeper = Add(scene, "s", journal);
        scene.Step(0.1f);
        // This object has been awake and is now inactive, so its OnDisable is already behind it.
        // That leaves it out of Pause, but Quit and OnDestroy still reach it.
        sleeper.GameObject.SetActive(false);
        // Inactive from the start, so it has had no Awake and must not appear in the journal at
        // all, not even with OnDestroy.
        Add(scene, "never", journal, active: false);
        journal.Clear();

        scene.Pause(true);
        Assert.Equal(["a.Pause(True)"], journal);

        journal.Clear();
        scene.Quit();
        // All quit calls come before the first teardown, so a behaviour handling quit still finds
        // the others in place. Quit destroys the tree itself, with no further step needed.
        Assert.Equal(["a.Quit", "s.Quit", "a.OnDisable", "a.OnDestroy", "s.OnDestroy"], journal);
        Assert.Empty(scene.RootObjects);
        Assert.True(scene.IsQuitting);
    }

    [Fact]
    public void Exception_in_a_step_is_reported_and_the_frame_goes_on()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var errors = new List<string>();
        scene.OnException = (e, where) => errors.Add(where + ":" + e.Message);
        Add(scene, "bad", journal).OnUpdate = _ => throw new InvalidOperationException("boom");
        Add(scene, "good", journal);
        scene.Run(2);
        Assert.Equal(2, journal.Count(s => s == "good.Update"));
        // One error for each of the two frames: a behaviour that throws is reported and called
        // again in the next frame, not switched off.
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0]);
    }

    [Fact]
    public void Template_parented_under_a_live_object_joins_the_scene_and_live_cannot_go_under_a_template()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var live = Add(scene, "live", journal);
        live.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        var go = new GameObject("t");
        go.AddComponent(new Recorder { Journal = journal });
        go.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        journal.Clear();

        // Parenting under a live object is enough to join its scene, with no call to Add. By
        // default the world placement is kept, so with the parent at x = 10 the local x has to
        // become -9 for the position to stay at 1.
        go.Transform.SetParent(live.Transform);
        Assert.Same(scene, go.Scene);
        Assert.Equal(["t.Awake", "t.OnEnable"], journal);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), go.Transform.Position);

        var template = new GameObject("other");
        // The opposite direction is refused, as it would pull a live object out of its scene.
        Assert.Throws<InvalidOperationException>(() => live.Transform.SetParent(template.Transform));
    }

    [Fact]
    public void A_template_read_before_it_joins_the_scene_takes_its_parents_placement()
    {
        var scene = TestScenes.New();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        scene.Add(parent);
        var child = new GameObject("child");
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        var child2 = new GameObject("grandchild");
        // Passing false keeps the local values, so the grandchild sits exactly on its parent at
        // (0, 0, 1).
        child2.Transform.SetParent(child.Transform, false);
        // These reads matter for the test: world values remembered here would be stale once the
        // tree gets a parent below.
        Assert.Equal(System.Numerics.Quaternion.Identity, child2.Transform.Rotation);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 1), child2.Transform.Position);

        scene.Add(child, parent.Transform);
        // Unlike the default SetParent, Add keeps the local placement. The parent's quarter turn
        // about Y takes (0, 0, 1) to (1, 0, 0), and its offset of 10 gives (11, 0, 0). The
        // tolerance covers rounding in the rotation.
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(11, 0, 0), child2.Transform.Position) < 1e-5f);
        Assert.Equal(parent.Transform.Rotation, child2.Transform.Rotation);
        var copy = scene.Instantiate(child, parent.Transform);
        // The copy's first child is the copied grandchild, which must take its rotation from the
        // new parent chain too.
        Assert.Equal(parent.Transform.Rotation, copy.Transform.GetChild(0).Rotation);
    }

    [Fact]
    public void Reparenting_changes_update_order_and_keeps_world_placement()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var a = Add(scene, "a", journal);
        var b = Add(scene, "b", journal);
        var c = Add(scene, "c", journal);
        a.Transform.LocalPosition = new System.Numerics.Vector3(5, 0, 0);
        a.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        c.Transform.LocalPosition = new System.Numerics.Vector3(1, 1, 1);
        scene.Step(0.1f);
        journal.Clear();

        c.Transform.SetParent(a.Transform);
        scene.Step(0.1f);
        // Here "Update" is matched without the dot, so the late entries have to be filtered out
        // separately. c now runs before b, because it belongs to a's subtree.
        Assert.Equal(["a.Update", "c.Update", "b.Update"], journal.Where(s => s.EndsWith("Update", StringComparison.Ordinal) && !s.Contains("Late")));
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(1, 1, 1), c.Transform.Position) < 1e-5f);
        // Under a parent scaled by 2, a local scale of 0.5 keeps the world scale at 1. The local
        // position likewise becomes (1 - 5) / 2 = -2 in x and 0.5 in y and z.
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 0.5f), c.Transform.LocalScale);
        Assert.DoesNotContain(c.GameObject, scene.RootObjects);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_and_back_puts_the_whole_subtree_to_sleep_and_wakes_it()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var asleep = Add(scene, "asleep", journal, active: false);
        var c = Add(scene, "c", journal);
        var g = Add(scene, "g", journal, c.Transform);
        var off = Add(scene, "off", journal, c.Transform, active: false);
        journal.Clear();

        c.Transform.SetParent(asleep.Transform);
        // Moving under a sleeping parent disables at once, without a step. "off" was not enabled
        // before, so it has nothing to report.
        Assert.Equal(["c.OnDisable", "g.OnDisable"], journal);
        Assert.False(g.GameObject.ActiveInHierarchy);
        Assert.False(g.IsActiveAndEnabled);

        journal.Clear();
        asleep.GameObject.SetActive(true);
        Assert.True(g.GameObject.ActiveInHierarchy);
        Assert.False(off.GameObject.ActiveInHierarchy);
        // Waking an ancestor doesn't override an object's own inactive flag.
        Assert.DoesNotContain("off.OnEnable", journal);

        asleep.GameObject.SetActive(false);
        journal.Clear();
        // A null parent makes c a root of the scene again, so it no longer depends on "asleep".
        // Only OnEnable follows, as c and g have been awake before.
        c.Transform.SetParent(null);
        Assert.Equal(["c.OnEnable", "g.OnEnable"], journal);
        Assert.True(g.GameObject.ActiveInHierarchy);

        // A copy of a sleeping tree sleeps below its root too.
        c.Transform.SetParent(asleep.Transform);
        var copy = scene.Instantiate(asleep.GameObject);
        // The path goes from the copy of "asleep" to c and then to g, which was added before "off"
        // and is therefore child 0.
        var copiedGrandchild = copy.Transform.GetChild(0).GetChild(0).GameObject;
        Assert.Equal("g", copiedGrandchild.Name);
        Assert.False(copiedGrandchild.ActiveInHierarchy);
        copy.SetActive(true);
        Assert.True(copiedGrandchild.ActiveInHierarchy);
    }
}
