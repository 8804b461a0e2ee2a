/*
 * Measures the engine's frame loop on a world built by World: 4800 columns and 200 workers under
 * one map object. Two tests time mass creation and mass destruction, one counts the bytes
 * allocated in steady frames, and one averages the time of a frame. Repeated work is warmed up
 * first where first-time costs would spoil the figure. The limits are wall-clock times, so they
 * depend on the machine and on what else it runs.
 */
using System.Diagnostics;
using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Effects;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;
using Delvora.Engine.Tweens;

namespace Delvora.Engine.Tests.Performance;

/// <summary>Budgets of the frame loop at the size of a full world: ~4800 columns and 200 workers.</summary>
public sealed class FrameCostTests
{
    /// <summary>
    /// Overrides no frame method, so the 4800 columns stand for objects that exist but have nothing
    /// to do per frame.
    /// </summary>
    private sealed class Column : Behaviour
    {
        public int height = 3;
        public Renderer? body;
    }

    /// <summary>
    /// Overrides both frame methods, so each worker costs two calls per frame. The two changes
    /// cancel out, which keeps speed from growing over a long run.
    /// </summary>
    private sealed class Worker : Behaviour
    {
        public float speed = 1f;

        protected internal override void Update() => speed += 0.001f;

        protected internal override void LateUpdate() => speed -= 0.001f;
    }

    private static GameObject ColumnTemplate()
    {
        var go = new GameObject("column");
        var body = new Renderer { Mesh = "column", Materials = [new Material("c", Color.White)] };
        go.AddComponent(body);
        go.AddComponent(new Column { body = body });
        return go;
    }

    private static (Engine.Scene.Scene Scene, GameObject Map) World()
    {
        var scene = TestScenes.New();
        var map = scene.CreateObject("map");
        var column = ColumnTemplate();
        for (var i = 0; i < 4800; i++)
        {
            // Lays the columns out in rows of 70: number 4799 lands at x = 39, z = 68.
            scene.Instantiate(column, map.Transform, new Vector3(i % 70, 0, i / 70));
        }

        var worker = new GameObject("worker");
        worker.AddComponent(new Worker());
        worker.AddComponent(new Animator());
        for (var i = 0; i < 200; i++)
        {
            scene.Instantiate(worker, map.Transform);
        }

        return (scene, map);
    }

    private const long SLOW_MS = 400;

    [Fact]
    public void Instantiating_a_full_world_of_columns_is_fast()
    {
        World(); // warm up reflection caches and the JIT
        var column = ColumnTemplate();
        var scene = TestScenes.New();
        var map = scene.CreateObject("map");
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 4800; i++)
        {
            scene.Instantiate(column, map.Transform, new Vector3(i % 70, 0, i / 70));
        }

        // The first step belongs to the timed span, so work that creation puts off until the next
        // frame is counted too.
        scene.Step(0.016f);
        watch.Stop();
        Assert.Equal(4800, map.Transform.ChildCount);
        // About 20 ms on a quiet machine; the bound leaves room for a loaded CI run, while work that grows with the
        // square of the object count takes seconds.
        Assert.True(watch.ElapsedMilliseconds < SLOW_MS, $"took {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void Destroying_every_column_one_by_one_in_one_frame_is_fast_and_complete()
    {
        var (scene, map) = World();
        scene.Step(0.016f);
        // The columns are gathered before the clock starts, so the search is not part of the
        // measured time.
        var columns = scene.FindAll<Column>();
        var watch = Stopwatch.StartNew();
        foreach (var c in columns)
        {
            scene.Destroy(c.GameObject);
        }

        // The children are counted after this step, when the destruction is complete. The step is
        // timed as well, so postponed removal cannot hide its cost.
        scene.Step(0.016f);
        watch.Stop();
        // The workers hang under the same map, so 200 remaining children show that the columns
        // went and nothing else did.
        Assert.Equal(200, map.Transform.ChildCount);
        Assert.Empty(scene.FindAll<Column>(includeInactive: true));
        Assert.True(watch.ElapsedMilliseconds < SLOW_MS, $"took {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var (scene, map) = World();
        var fx = new GameObject("fx");
        // A lifetime of 100 s far outlasts the 110 steps, about 1.8 s, so no particle dies and the
        // burst stays busy while bytes are counted.
        fx.AddComponent(new ParticleBurst { Count = 50, Lifetime = 100f });
        scene.Instantiate(fx);
        var worker = scene.FindFirst<Worker>()!;
        // The delegate is created here, before counting begins. At an interval of 0.05 s it fires
        // about every third or fourth frame, so repeated calls are part of the measurement.
        worker.InvokeRepeating(() => worker.speed += 1, 0f, 0.05f);
        // Lasts 1000 s so that the tween is still running in each measured frame.
        map.Transform.GetChild(0).TweenLocalPosition(new Vector3(0, 100, 0), 1000f);
        // Lets lists and caches grow to their working size before the first reading.
        for (var i = 0; i < 10; i++)
        {
            scene.Step(0.016f);
        }

        // Counts this thread's allocations only, so other tests running in parallel do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.Step(0.016f);
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.Equal(0, perFrame);
        // Proves that the particles were alive during the measurement; an idle scene would make
        // the zero meaningless.
        Assert.Equal(50, scene.GetSystem<ParticleSystemRunner>()!.LiveCount);
    }

    [Fact]
    public void A_full_world_frame_costs_well_under_a_millisecond_of_engine_time()
    {
        var (scene, _) = World();
        // Twenty untimed frames keep start-up work and first-time compilation out of the average.
        for (var i = 0; i < 20; i++)
        {
            scene.Step(0.016f);
        }

        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 200; i++)
        {
            scene.Step(0.016f);
        }

        var perFrameMs = watch.Elapsed.TotalMilliseconds / 200;
        // The limit applies to the mean of 200 frames, 100 ms in all, so one slow frame does not
        // fail the test by itself.
        Assert.True(perFrameMs < 0.5, $"{perFrameMs:0.000} ms per frame");
    }
}
