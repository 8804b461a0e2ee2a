/*
 * Checks what Instantiate copies and what it shares, using a Holder component whose fields cover
 * plain values, references, arrays and lists. Fixture builds a two-level template outside any
 * scene plus one unrelated object. References within the copied tree must point at the copies,
 * while references leaving it must stay as they are. Further tests cover copying live objects,
 * placement before Awake, and the component searches in children that the other tests build on.
 */
using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;

namespace Delvora.Engine.Tests.Scene;

public sealed class InstantiateTests
{
    private sealed class Holder : Behaviour
    {
        public int count;
        public string label = "";
        public Holder? other;
        public GameObject? target;
        public Transform? anchor;
        public List<int> numbers = [];
        public Holder?[] peers = [];
        public List<Transform> points = [];
        /// <summary>
        /// Typed as object, so a copier has to go by the value held here and not by the declared
        /// type.
        /// </summary>
        public object? anything;
        /// <summary>
        /// Records the world position seen in Awake, which shows whether placement came first.
        /// </summary>
        public Vector3 PositionAtAwake;

        protected internal override void Awake() => PositionAtAwake = Transform.Position;
    }

    /// <summary>
    /// The root holds A and its child holds B. A refers mostly to things inside the tree and B only
    /// to things outside it, so each side of the remapping rule has its own witness.
    /// </summary>
    private static (GameObject Root, Holder A, Holder B, Holder Outside) Fixture()
    {
        var root = new GameObject("root") { Tag = "T", Layer = 3 };
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var outside = new Holder();
        new GameObject("outside").AddComponent(outside);
        var a = new Holder { count = 7, label = "x", numbers = [1, 2] };
        var b = new Holder();
        root.AddComponent(a);
        child.AddComponent(b);
        a.other = b;
        a.target = child;
        a.anchor = child.Transform;
        // Mixes an inner reference, an outer one and null, so the elements must be handled one by
        // one.
        a.peers = [b, outside, null];
        a.points = [child.Transform, outside.Transform];
        a.anything = b;
        b.other = outside;
        b.target = outside.GameObject;
        return (root, a, b, outside);
    }

    [Fact]
    public void Copy_of_a_template_copies_values_remaps_inner_references_keeps_outer_ones_and_shares_no_collection()
    {
        var scene = TestScenes.New();
        var (root, a, b, outside) = Fixture();

        var copy = scene.Instantiate(root);
        var ca = copy.GetComponent<Holder>()!;
        // Found by position in the copied tree and not through ca's fields, so the checks below
        // have an independent reference.
        var cb = copy.Transform.GetChild(0).GameObject.GetComponent<Holder>()!;

        Assert.Equal(("root", "T", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal((7, "x"), (ca.count, ca.label));
        Assert.Same(cb, ca.other);
        Assert.Same(cb.GameObject, ca.target);
        Assert.Same(cb.Transform, ca.anchor);
        Assert.Same(cb, ca.anything);
        Assert.Equal([cb, outside, null], ca.peers);
        Assert.Equal([cb.Transform, outside.Transform], ca.points);
        Assert.Same(outside, cb.other);
        Assert.Same(outside.GameObject, cb.target);

        Assert.NotSame(a.numbers, ca.numbers);
        Assert.NotSame(a.peers, ca.peers);
        // Changing the copy's list and then reading the template's proves that the two are
        // separate.
        ca.numbers.Add(3);
        Assert.Equal([1, 2], a.numbers);
        Assert.Same(b, a.other);
        // Instantiating must leave the template itself out of the scene.
        Assert.Null(root.Scene);
    }

    [Fact]
    public void Copy_of_a_live_object_is_a_fresh_object_with_its_current_values_and_its_own_lifecycle()
    {
        var scene = TestScenes.New();
        var (root, _, _, _) = Fixture();
        var live = scene.Instantiate(root);
        var liveHolder = live.GetComponent<Holder>()!;
        // These changes are made after the first copy, so the second copy must read current state
        // and not the template's values.
        liveHolder.count = 42;
        liveHolder.Enabled = false;
        live.Transform.GetChild(0).GameObject.SetActive(false);
        scene.Step(0.1f);

        var copy = scene.Instantiate(live);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(42, ch.count);
        Assert.False(ch.Enabled);
        Assert.False(copy.Transform.GetChild(0).GameObject.ActiveSelf);
        // The target must follow to the new child, even though that child is inactive.
        Assert.Same(copy.Transform.GetChild(0).GameObject, ch.target);
        Assert.True(ch.IsAlive());
        scene.Destroy(live);
        scene.Step(0.1f);
        // Destroying the source must not reach the copy made from it.
        Assert.True(ch.IsAlive());
        Assert.False(liveHolder.IsAlive());
    }

    [Fact]
    public void Copy_is_placed_before_it_is_awoken_and_generic_form_returns_the_matching_component()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var (root, _, b, _) = Fixture();

        // Passing a component copies the object that owns it and returns the counterpart on the
        // copy. The position is in world space: under a parent at x = 100, a world x of 1 becomes
        // a local x of 1 - 100 = -99.
        var copyB = scene.Instantiate(b, parent.Transform, position: new Vector3(1, 2, 3));
        Assert.Equal("child", copyB.GameObject.Name);
        Assert.Same(parent.Transform, copyB.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copyB.PositionAtAwake);
        Assert.Equal(new Vector3(-99, 2, 3), copyB.Transform.LocalPosition);

        var rootCopy = scene.Instantiate(root, parent.Transform);
        // Without a position the local placement is kept: the root copy sits at the parent's (100,
        // 0, 0) and its child adds (0, 2, 0).
        Assert.Equal(new Vector3(100, 2, 0), rootCopy.Transform.GetChild(0).Position);
    }

    [Fact]
    public void Components_in_children_are_found_depth_first_and_inactive_ones_only_when_asked()
    {
        var scene = TestScenes.New();
        var root = scene.CreateObject("root");
        var hidden = scene.CreateObject("hidden", root.Transform);
        var deep = scene.CreateObject("deep", hidden.Transform);
        var visible = scene.CreateObject("visible", root.Transform);
        var h1 = (Holder)deep.AddComponent(new Holder { count = 1 });
        var h2 = (Holder)visible.AddComponent(new Holder { count = 2 });
        // The deep object stays active itself but is hidden through its parent, so the default
        // searches must check the whole chain.
        hidden.SetActive(false);

        Assert.Same(h2, root.GetComponentInChildren<Holder>());
        // Depth-first order reaches deep, under the first child, before visible, the second child.
        Assert.Same(h1, root.GetComponentInChildren<Holder>(includeInactive: true));
        Assert.Equal([h2], root.GetComponentsInChildren<Holder>());
        Assert.Equal([h1, h2], root.GetComponentsInChildren<Holder>(includeInactive: true));
        Assert.Equal([h1, h2], scene.FindAll<Holder>(includeInactive: true));
        // Lookup by path goes through inactive objects as well.
        Assert.Same(deep.Transform, root.Transform.Find("hidden/deep"));
        Assert.Null(root.Transform.Find("hidden/nope"));

        scene.Destroy(h2);
        // No step has run since the destroy, so the lookup stops returning the component at once.
        Assert.Null(visible.GetComponent<Holder>());
    }
}
