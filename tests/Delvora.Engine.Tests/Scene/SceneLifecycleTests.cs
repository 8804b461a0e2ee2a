using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Engine.Tests.Scene;

public sealed class SceneLifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls { get; } = [];

        public Probe? Other;

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private static Engine.Scene.Scene NewScene() => new(new GameClock(), new GameRandom(1), new MemoryLog());

    [Fact]
    public void Lifecycle_runs_in_order_and_destroy_lands_at_end_of_frame()
    {
        var scene = NewScene();
        var go = new GameObject("a");
        var probe = new Probe();
        go.AddComponent(probe);
        scene.Add(go);
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);

        scene.Step(0.1f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], probe.Calls);

        scene.Destroy(go);
        Assert.False(probe.IsAlive());
        Assert.Contains(go, scene.RootObjects);
        scene.Step(0.1f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], probe.Calls);
        Assert.DoesNotContain(go, scene.RootObjects);
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_references_inside_the_tree()
    {
        var scene = NewScene();
        var template = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        var outside = new Probe();
        new GameObject("outside").AddComponent(outside);
        var a = new Probe();
        var b = new Probe();
        template.AddComponent(a);
        child.AddComponent(b);
        a.Other = b;
        b.Other = outside;

        var copy = scene.Instantiate(template);
        var copyA = copy.GetComponent<Probe>()!;
        var copyB = copy.Transform.GetChild(0).GameObject.GetComponent<Probe>()!;
        Assert.NotSame(a, copyA);
        Assert.Same(copyB, copyA.Other);
        Assert.Same(outside, copyB.Other);
        Assert.Equal(["Awake", "OnEnable"], copyA.Calls);
        Assert.Empty(a.Calls);
    }

    [Fact]
    public void Delayed_call_never_runs_inside_the_scheduling_frame_and_dies_with_owner()
    {
        var scene = NewScene();
        var go = new GameObject("a");
        var probe = new Probe();
        go.AddComponent(probe);
        scene.Add(go);
        var runs = 0;
        probe.Invoke(0f, () => runs++);
        Assert.Equal(0, runs);
        scene.Step(0.016f);
        Assert.Equal(1, runs);

        probe.Invoke(0.5f, () => runs++);
        go.SetActive(false);
        go.SetActive(true);
        for (var i = 0; i < 60; i++)
        {
            scene.Step(0.016f);
        }

        Assert.Equal(1, runs);
    }
}
