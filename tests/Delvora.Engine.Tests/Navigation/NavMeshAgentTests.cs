/*
 * Walks agents over a flat square and checks their path, speed, stopping, edges, spacing and the
 * hand-over to physics. NewWorld builds a scene with a navigation system bounded at 20 units each
 * way, and Agent places a walker in it. The tests set a destination and then step the scene by
 * hand, so time passes only through those calls. The step length is varied where a long frame
 * could carry an agent too far.
 */
using System.Numerics;
using Delvora.Engine.Logging;
using Delvora.Engine.Navigation;
using Delvora.Engine.Physics;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    private static (Engine.Scene.Scene Scene, NavigationSystem Nav) NewWorld()
    {
        var scene = new Engine.Scene.Scene(new GameClock(), new GameRandom(1), new MemoryLog());
        // Rethrown so that an exception inside a step fails the test instead of only reaching the
        // handler.
        scene.OnException = (e, where) => throw new InvalidOperationException(where, e);
        var nav = scene.AddSystem(new NavigationSystem());
        nav.SetBounds(new Vector2(-20, -20), new Vector2(20, 20));
        return (scene, nav);
    }

    private static NavMeshAgent Agent(Engine.Scene.Scene scene, Vector3 at, float speed = 4f)
    {
        var go = new GameObject("agent");
        // Placed before it joins the scene, so the agent starts out at this point, on or off the
        // walkable area.
        go.Transform.LocalPosition = at;
        var agent = new NavMeshAgent { speed = speed };
        go.AddComponent(agent);
        scene.Add(go);
        return agent;
    }

    [Fact]
    public void An_agent_walks_straight_to_its_destination_at_its_speed_faces_the_way_and_stops_there()
    {
        var (scene, _) = NewWorld();
        var agent = Agent(scene, Vector3.Zero);
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));

        var steps = 0;
        // The cap of 600 steps is ten seconds, so an agent that never arrives fails the range
        // check below rather than hanging the test.
        while (agent.hasPath && steps < 600)
        {
            scene.Step(1f / 60);
            steps++;
            // Start and goal both have z 0, so any drift in z means the walk is not straight.
            Assert.InRange(agent.Transform.Position.Z, -1e-3f, 1e-3f);
        }

        // 8 units at 4 per second, plus a little for speeding up and braking.
        Assert.InRange(steps / 60f, 2f, 2.4f);
        Assert.Equal(8f, agent.Transform.Position.X, 1);
        Assert.Equal(1f, Vector3.Dot(agent.Transform.Forward, Vector3.UnitX), 2);

        // One long step after arrival: a leftover velocity would carry the agent past the goal.
        scene.Step(0.5f);
        Assert.Equal(8f, agent.Transform.Position.X, 1);
        Assert.Equal(0f, agent.velocity.Length(), 3);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 6)]
    [InlineData(1f / 3)]
    public void An_agent_told_to_go_where_it_stands_stops_dead_even_at_full_speed(float dt)
    {
        var (scene, _) = NewWorld();
        var agent = Agent(scene, new Vector3(-15, 0, 0), speed: 15f);
        agent.SetDestination(new Vector3(15, 0, 0));
        scene.Step(1f);
        Assert.True(agent.velocity.Length() > 10f);

        // Setting the destination to the agent's own position must clear the velocity at once,
        // before any step. At 15 units a second, one step of a third of a second would otherwise
        // move it 5 units.
        agent.destination = agent.Transform.Position;
        var stoppedAt = agent.Transform.Position;
        Assert.Equal(Vector3.Zero, agent.velocity);
        for (var i = 0; i < 10; i++)
        {
            scene.Step(dt);
        }

        // Compared exactly, with no tolerance: not even a small slide is allowed.
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.False(agent.hasPath);
    }

    [Theory]
    [InlineData(1f / 60, 0f)]
    [InlineData(1f / 3, 0f)]
    [InlineData(1f / 3, 1f)]
    public void A_fast_agent_never_leaves_the_walkable_area_and_slides_along_its_edge(float dt, float stoppingDistance)
    {
        var (scene, _) = NewWorld();
        // Only 2 units from the edge at x 20, while a step of a third of a second at speed 30
        // could cover 10, so a single frame is enough to overshoot.
        var agent = Agent(scene, new Vector3(18, 0, 0), speed: 30f);
        agent.acceleration = 200f;
        agent.stoppingDistance = stoppingDistance;
        // A destination past the edge, diagonally: the agent ends on the edge, having kept its way along it.
        agent.SetDestination(new Vector3(40, 0, 10));
        for (var i = 0; i < 30; i++)
        {
            scene.Step(dt);
            var p = agent.Transform.Position;
            Assert.InRange(p.X, -20f, 20f);
            Assert.InRange(p.Z, -20f, 20f);
            Assert.True(agent.isOnNavMesh);
        }

        // The x is held at the edge while z still grows towards 10, which is the sliding.
        Assert.Equal(20f, agent.Transform.Position.X, 3);
        Assert.True(agent.Transform.Position.Z > 1f);
        // An agent resting exactly on the edge still counts as on the area and accepts a new
        // destination.
        Assert.True(agent.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void An_agent_placed_off_the_walkable_area_ignores_destinations()
    {
        var (scene, _) = NewWorld();
        var outside = Agent(scene, new Vector3(30, 0, 0));
        Assert.False(outside.isOnNavMesh);
        // The destination itself is walkable; it is refused because the agent stands at x 30,
        // outside the bounds.
        Assert.False(outside.SetDestination(Vector3.Zero));
        scene.Step(1f);
        Assert.Equal(new Vector3(30, 0, 0), outside.Transform.Position);
    }

    // Also with one agent far away, which spreads the agents' area beyond what their cells are hashed over at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Agents_sent_to_the_same_point_keep_a_little_apart(bool oneFarAway)
    {
        var (scene, _) = NewWorld();
        if (oneFarAway)
        {
            Agent(scene, new Vector3(5000, 0, -5000));
        }

        // The two start only 0.1 apart and share a goal, so without avoidance they would walk
        // almost inside each other.
        var a = Agent(scene, new Vector3(-5, 0, 0.05f));
        var b = Agent(scene, new Vector3(-5, 0, -0.05f));
        a.SetDestination(new Vector3(5, 0, 0));
        b.SetDestination(new Vector3(5, 0, 0));
        var closest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            scene.Step(1f / 60);
            // The first 21 steps are skipped, since the pair begins closer than the 0.3 demanded
            // and needs time to part.
            if (i > 20)
            {
                closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            }
        }

        Assert.True(closest > 0.3f, $"closest {closest}");
    }

    [Fact]
    public void A_body_in_flight_is_left_to_physics_and_game_time_drives_the_walk()
    {
        var (scene, _) = NewWorld();
        scene.AddSystem(new PhysicsWorld());
        var agent = Agent(scene, Vector3.Zero);
        var body = new Rigidbody { IsKinematic = false };
        agent.GameObject.AddComponent(body);
        agent.SetDestination(new Vector3(5, 0, 0));
        // Upward only, so any movement in x during the flight could come only from the agent.
        body.AddForce(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        scene.Step(0.1f);
        Assert.Equal(0f, agent.Transform.Position.X);
        Assert.True(agent.Transform.Position.Y > 0);

        // Kinematic again, the body is the agent's to move. The time scale of 0 then shows that
        // the walk follows game time, not the step passed in.
        body.IsKinematic = true;
        scene.Clock.TimeScale = 0;
        scene.Step(0.5f);
        Assert.Equal(0f, agent.Transform.Position.X);
        scene.Clock.TimeScale = 1;
        scene.Step(0.5f);
        // No new destination was given, so the path set before the flight must have survived both
        // the flight and the pause.
        Assert.True(agent.Transform.Position.X > 0.5f);
    }
}
