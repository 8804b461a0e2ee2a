/*
 * Checks particle bursts from start to end: a ParticleBurst sits on a template object,
 * instantiating the template emits the particles, and the scene's ParticleSystemRunner moves and
 * ages them. Tests build a burst with Template, advance the scene by fixed steps, and read the
 * live particles from the runner. They cover motion, the spread cone, gravity, time scale and the
 * two ways a burst ends, by age or by destruction.
 */
using System.Numerics;
using Delvora.Engine.Effects;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;

namespace Delvora.Engine.Tests.Effects;

public sealed class ParticleBurstTests
{
    /// <summary>
    /// Variance is 0 so that particles share the same speed, size and lifetime, which lets the
    /// tests compare exact distances and sizes.
    /// </summary>
    private static GameObject Template(int count = 20, float lifetime = 1f, float spread = 180f, float gravity = 0f)
    {
        var go = new GameObject("fx");
        go.AddComponent(new ParticleBurst
        {
            Count = count,
            Lifetime = lifetime,
            Variance = 0f,
            Speed = 2f,
            Size = 0.2f,
            Spread = spread,
            Gravity = gravity,
            Colors = [Color.FromHex("#FF0000"), Color.FromHex("#00FF00")],
        });
        return go;
    }

    [Fact]
    public void Burst_plays_on_enable_moves_particles_and_removes_its_object_when_the_last_one_dies()
    {
        var scene = TestScenes.New();
        var fx = scene.Instantiate(Template(lifetime: 1f), position: new Vector3(5, 0, 0));
        var runner = scene.GetSystem<ParticleSystemRunner>()!;
        // The particles exist right after Instantiate, before any step, and still stand at the
        // burst's position.
        Assert.Equal(20, runner.LiveCount);
        Assert.All(runner.Particles.ToArray(), p => Assert.Equal(new Vector3(5, 0, 0), p.Position));

        scene.Run(5, 0.1f);
        var particles = runner.Particles.ToArray();
        Assert.Equal(20, particles.Length);
        Assert.All(particles, p =>
        {
            Assert.Equal(1f, Vector3.Distance(new Vector3(5, 0, 0), p.Position), 3); // 2 units/s for 0.5 s
            // Size shrinks with age: half of the 1 s lifetime has passed, so 0.2 has become 0.1.
            Assert.Equal(0.1f, p.Size, 3);
            Assert.True(p.Color == Color.FromHex("#FF0000") || p.Color == Color.FromHex("#00FF00"));
        });

        // Brings the total to 1.1 s, clearly past the 1 s lifetime, so rounding in the summed
        // steps cannot keep a particle alive.
        scene.Run(6, 0.1f);
        Assert.Equal(0, runner.LiveCount);
        Assert.False(fx.IsAlive());
        Assert.Empty(scene.RootObjects);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void Particles_leave_within_the_spread_cone(float spread)
    {
        var scene = TestScenes.New();
        scene.Instantiate(Template(count: 200, spread: spread));
        scene.Step(0.1f);
        // Spread is the largest angle from straight up, so the Y part of a unit direction is at
        // least its cosine: about 0.707 for 45 degrees, and 0 for 90 degrees. The small margin
        // absorbs rounding, which matters most at 0 degrees, where the bound would otherwise be
        // exactly 1.
        var cosMax = MathF.Cos(spread * MathF.PI / 180f) - 1e-4f;
        Assert.All(scene.GetSystem<ParticleSystemRunner>()!.Particles.ToArray(),
            p => Assert.True(Vector3.Normalize(p.Velocity).Y >= cosMax));
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_game_time_scale_drives_them()
    {
        var scene = TestScenes.New();
        scene.Instantiate(Template(count: 1, spread: 0f, gravity: 10f, lifetime: 5f));
        // With time stopped, three steps must leave the particle at its starting point.
        scene.Clock.TimeScale = 0f;
        scene.Run(3);
        var runner = scene.GetSystem<ParticleSystemRunner>()!;
        Assert.Equal(Vector3.Zero, runner.Particles[0].Position);

        scene.Clock.TimeScale = 1f;
        scene.Run(10, 0.1f); // up at 2 units/s against 10 units/s²: past its top by now, going down
        Assert.True(runner.Particles[0].Velocity.Y < 0);
    }

    [Fact]
    public void Particles_vanish_with_their_destroyed_burst()
    {
        var scene = TestScenes.New();
        var fx = scene.Instantiate(Template());
        scene.Step(0.1f);
        scene.Destroy(fx);
        // Only 0.2 s of the 1 s lifetime has passed, so the particles are gone because of the
        // destroyed object and not because of age.
        scene.Step(0.1f);
        Assert.Equal(0, scene.GetSystem<ParticleSystemRunner>()!.LiveCount);
    }
}
