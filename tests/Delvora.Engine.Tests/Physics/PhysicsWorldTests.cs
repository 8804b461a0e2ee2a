/*
 * Checks the physics world's trigger contacts, collider bounds, rays and simple dynamic bodies on
 * small hand-built scenes. Box makes a volume without a rigidbody, Mover makes a sphere with one,
 * and a Recorder on either side writes down the contacts it is told of. Contacts are worked out in
 * scene.Step, so a test moves things, steps, and compares the exact list of events. Bounds and
 * rays are asked for directly and must reflect the present state without a step.
 */
using System.Numerics;
using Delvora.Engine.Logging;
using Delvora.Engine.Physics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    private sealed class Recorder : Behaviour, ITriggerReceiver
    {
        public List<string> Events { get; } = [];

        public Action<Collider>? OnStay;

        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Name);

        public void OnTriggerStay(Collider other)
        {
            Events.Add("stay " + other.GameObject.Name);
            // Runs after the event is recorded, so a test can change the scene in the middle of a
            // contact and still see the stay that triggered it.
            OnStay?.Invoke(other);
        }

        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Name);
    }

    private static (Engine.Scene.Scene Scene, PhysicsWorld World) NewWorld()
    {
        var scene = new Engine.Scene.Scene(new GameClock(), new GameRandom(1), new MemoryLog());
        // Receivers run inside the step; rethrowing makes a failure there fail the test.
        scene.OnException = (e, where) => throw new InvalidOperationException(where, e);
        return (scene, scene.AddSystem(new PhysicsWorld()));
    }

    private static BoxCollider Box(Engine.Scene.Scene scene, string name, Vector3 at, int layer = 7, float height = 1)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = at;
        // Centred half a unit up, the unit box stands on y 0. The height scales from the ground,
        // so a height of 6 puts the top at y 6.
        var box = new BoxCollider { Center = new Vector3(0, 0.5f, 0) };
        go.AddComponent(box);
        go.Transform.LocalScale = new Vector3(1, height, 1);
        scene.Add(go);
        return box;
    }

    /// <summary>A mover as the workers are built: the receiver on the root, the body with its rigidbody and sphere
    /// on a child.</summary>
    private static (Recorder Receiver, Transform Body) Mover(Engine.Scene.Scene scene, string name, Vector3 at, int layer = 8)
    {
        var root = new GameObject(name);
        var receiver = new Recorder();
        // Contacts of the child's collider must therefore reach a receiver on its parent.
        root.AddComponent(receiver);
        var body = new GameObject(name + " body") { Layer = layer };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = at;
        body.AddComponent(new Rigidbody());
        body.AddComponent(new SphereCollider { Radius = 0.3f, Center = new Vector3(0, 0.3f, 0) });
        scene.Add(root);
        return (receiver, body.Transform);
    }

    [Fact]
    public void A_mover_gets_enter_then_stay_then_exit_from_the_volumes_it_overlaps_and_only_those()
    {
        var (scene, _) = NewWorld();
        var near = Box(scene, "near", new Vector3(0, 0, 0));
        Box(scene, "far", new Vector3(5, 0, 0));
        var columnSide = new Recorder();
        near.GameObject.AddComponent(columnSide);
        // The sphere reaches from 0.4 to 1.0 in x and the box ends at 0.5, so they overlap by 0.1.
        var (worker, body) = Mover(scene, "worker", new Vector3(0.7f, 0, 0));

        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.Equal(["enter near", "stay near"], worker.Events);
        // The other side is told the name of the object holding the collider, the child, and not
        // of the root.
        Assert.Equal(["enter worker body", "stay worker body"], columnSide.Events);

        body.Position = new Vector3(0.85f, 0, 0); // the sphere's edge clears the box by 0.05
        scene.Step(0.1f);
        Assert.Equal(["enter near", "stay near", "exit near"], worker.Events);

        // The far box begins at x 4.5 and the sphere now spans 4.3 to 4.9.
        body.Position = new Vector3(4.6f, 0, 0.3f);
        scene.Step(0.1f);
        Assert.Equal("enter far", worker.Events[^1]);
    }

    [Fact]
    public void A_volume_follows_its_parents_moves_and_its_own_size_and_centre()
    {
        var (scene, _) = NewWorld();
        var parent = new GameObject("parent");
        scene.Add(parent);
        var box = Box(scene, "box", Vector3.Zero);
        box.Transform.SetParent(parent.Transform, false);
        var sphere = new SphereCollider { Radius = 0.5f };
        box.GameObject.AddComponent(sphere);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), box.GetBounds().Max);

        parent.Transform.LocalPosition = new Vector3(2, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The parent's offset is 2 and its scale 2: x is 2 + 2 × 0.5 = 3, y is 2 × 1 = 2 and z is
        // 2 × 0.5 = 1. The sphere's radius doubles to 1 about the same origin.
        Assert.Equal(new Vector3(3f, 2f, 1f), box.GetBounds().Max);
        Assert.Equal(new Vector3(3f, 1f, 1f), sphere.GetBounds().Max);

        box.Size = new Vector3(2, 1, 1);
        box.Center = Vector3.Zero;
        sphere.Radius = 1f;
        // Now the box's half width is 1 and its centre 0: x is 2 + 2 × 1 = 4 and y is 2 × 0.5 = 1.
        // The sphere's radius of 1 becomes 2.
        Assert.Equal(new Vector3(4f, 1f, 1f), box.GetBounds().Max);
        Assert.Equal(new Vector3(4f, 2f, 2f), sphere.GetBounds().Max);
    }

    [Fact]
    public void Volumes_moved_in_one_frame_are_met_in_the_order_they_joined_the_world()
    {
        var (scene, _) = NewWorld();
        var first = Box(scene, "first", new Vector3(10, 0, 0));
        var second = Box(scene, "second", new Vector3(20, 0, 0));
        var (worker, _) = Mover(scene, "worker", Vector3.Zero);
        scene.Step(0.1f);

        // Moved in the reverse of the joining order, so events that followed the order of moves
        // would come out swapped.
        second.Transform.Position = new Vector3(0.2f, 0, 0.2f);
        first.Transform.Position = new Vector3(0.2f, 0, 0.2f);
        scene.Step(0.1f);
        Assert.Equal(["enter first", "enter second"], worker.Events);
    }

    [Fact]
    public void Volumes_far_apart_and_on_negative_cells_meet_their_movers_and_rays()
    {
        var (scene, world) = NewWorld();
        Box(scene, "home", new Vector3(-3, 0, -3));
        Box(scene, "far", new Vector3(3000, 0, -3000));
        // The sphere's edge at 3000.4 lies inside the far box, which ends at 3000.5.
        var (worker, body) = Mover(scene, "worker", new Vector3(3000.7f, 0, -3000));
        scene.Step(0.1f);
        body.Position = new Vector3(-2.3f, 0, -3);
        scene.Step(0.1f);
        body.Position = new Vector3(40, 0, 40); // the area the grid covers grows
        scene.Step(0.1f);
        // The second step both leaves the far box and meets the home box, and the new contact is
        // reported before the lost one.
        Assert.Equal(["enter far", "enter home", "exit far", "exit home"], worker.Events);

        Assert.True(world.Raycast(new Ray(new Vector3(3000, 5, -3000), -Vector3.UnitY), 10, ~0, out var hit));
        Assert.Equal("far", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void Ignored_layer_pairs_and_colliders_without_a_body_never_meet()
    {
        var (scene, world) = NewWorld();
        // Ignores layer 8 against itself, so a and b overlap unreported, while c on layer 9 still
        // meets both.
        world.IgnoreLayerCollision(8, 8);
        var (a, _) = Mover(scene, "a", Vector3.Zero);
        var (b, _) = Mover(scene, "b", new Vector3(0.2f, 0, 0));
        var (c, _) = Mover(scene, "c", new Vector3(0.1f, 0, 0), layer: 9);
        Box(scene, "box1", new Vector3(10, 0, 0));
        // The boxes overlap by half a unit, but neither has a rigidbody, so no contact arises
        // between them.
        var box2 = Box(scene, "box2", new Vector3(10.5f, 0, 0));
        var boxSide = new Recorder();
        box2.GameObject.AddComponent(boxSide);

        scene.Step(0.1f);
        Assert.Equal(["enter c body"], a.Events);
        Assert.Equal(["enter c body"], b.Events);
        Assert.Equal(["enter a body", "enter b body"], c.Events);
        Assert.Empty(boxSide.Events);
    }

    [Fact]
    public void A_collider_destroyed_during_a_contact_is_gone_for_the_rest_of_the_frame()
    {
        var (scene, _) = NewWorld();
        var first = Box(scene, "first", new Vector3(-0.3f, 0, 0));
        var second = Box(scene, "second", new Vector3(0.3f, 0, 0));
        var (worker, _) = Mover(scene, "worker", Vector3.Zero);
        // This first step uses up the two enters, so that the next one would report two stays.
        scene.Step(0.1f);
        worker.Events.Clear();

        // The first stay removes both volumes: the second must not be reported any more.
        worker.OnStay = _ =>
        {
            scene.Destroy(first);
            scene.Destroy(second);
        };
        scene.Step(0.1f);
        Assert.Single(worker.Events, e => e.StartsWith("stay", StringComparison.Ordinal));
        Assert.False(HasLive(scene, first));
        scene.Step(0.1f);
        Assert.DoesNotContain(worker.Events, e => e.StartsWith("enter", StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks straight down from 10 above the collider and asks whether it is the first thing hit,
    /// so another volume covering it would also give false.
    /// </summary>
    private static bool HasLive(Engine.Scene.Scene scene, Collider c) =>
        scene.GetSystem<PhysicsWorld>()!.Raycast(new Ray(c.Transform.Position + new Vector3(0, 10, 0), -Vector3.UnitY), 100, ~0, out var hit)
        && hit.Collider == c;

    [Fact]
    public void A_ray_finds_the_nearest_volume_on_the_masked_layers_within_its_reach()
    {
        var (scene, world) = NewWorld();
        var low = Box(scene, "low", new Vector3(0, 0, 0), height: 1);
        var tall = Box(scene, "tall", new Vector3(0, 0, 3), height: 6);
        Box(scene, "other layer", new Vector3(0, 0, 1.5f), layer: 3, height: 20);

        // From above and in front, looking down the z axis at a slant: the tall column hides nothing in front of it.
        var ray = new Ray(new Vector3(0.1f, 8, -3), Vector3.Normalize(new Vector3(0, -1, 1)));
        Assert.True(world.Raycast(ray, 100, 1 << 7, out var hit));
        Assert.Same(tall, hit.Collider);
        Assert.Equal(hit.Distance, Vector3.Distance(ray.Origin, hit.Point), 3);
        Assert.Equal(2.5f, hit.Point.Z, 3); // the front face of the tall column
        Assert.True(world.Raycast(ray, 100, 1 << 3, out hit));
        Assert.Equal("other layer", hit.Collider.GameObject.Name);

        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        Assert.True(world.Raycast(down, 100, 1 << 7, out hit));
        Assert.Same(low, hit.Collider);
        // From y 10 to the low box's top at y 1 is 9 units, so the reach of 8.5 that follows must
        // miss.
        Assert.Equal(9f, hit.Distance, 3);
        Assert.False(world.Raycast(down, 8.5f, 1 << 7, out _));
        Assert.False(world.Raycast(new Ray(new Vector3(20, 10, 20), -Vector3.UnitY), 100, ~0, out _));

        scene.Destroy(low);
        // No step in between: a destroyed collider must be gone for rays at once.
        Assert.False(world.Raycast(down, 100, 1 << 7, out _));
    }

    [Fact]
    public void A_dynamic_body_hops_with_an_impulse_over_its_mass_and_settles_on_the_ground()
    {
        var (scene, _) = NewWorld();
        var go = new GameObject("hopper");
        var body = new Rigidbody { Mass = 2f, IsKinematic = false };
        go.AddComponent(body);
        scene.Add(go);

        body.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
        // The impulse of 4 over the mass of 2 gives 2 units a second, already set before any step.
        Assert.Equal(2f, body.Velocity.Y);
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            scene.Step(1f / 60);
            peak = MathF.Max(peak, go.Transform.Position.Y);
        }

        // With v at 2 and g near 9.81 this is about 0.204; the range leaves room for the error of
        // stepping in sixtieths.
        Assert.InRange(peak, 0.18f, 0.22f); // v² / 2g
        // The hop lasts about 0.4 of the simulated second. The body has no collider, so it lands
        // on the plane y 0 itself, and exactly there.
        Assert.Equal(0f, go.Transform.Position.Y);
        Assert.True(body.IsSleeping);

        // A kinematic body must ignore forces, even one that sets the velocity regardless of mass.
        body.IsKinematic = true;
        body.AddForce(new Vector3(0, 4, 0), ForceMode.VelocityChange);
        scene.Step(0.1f);
        Assert.Equal(0f, go.Transform.Position.Y);
    }
}
