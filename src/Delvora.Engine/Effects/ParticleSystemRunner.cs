using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Engine.Effects;

/// <summary>Advances every particle of the scene on the game clock, after the late steps, and exposes the live ones
/// to the renderer. Particles live in one pooled array that only grows, so a steady frame allocates nothing.
/// Particles of a burst whose object is destroyed or deactivated vanish with it.</summary>
public sealed class ParticleSystemRunner : ISceneSystem
{
    /// <summary>Bursts beyond this many live particles emit fewer.</summary>
    public const int MaxParticles = 50_000;

    private readonly List<ParticleBurst> _playing = [];
    private Particle[] _particles = new Particle[256];
    /// <summary>
    /// Entries below this index are live and packed without gaps; their order changes as particles
    /// die.
    /// </summary>
    private int _count;

    public SystemPhase Phase => SystemPhase.AfterLateUpdate;

    public int LiveCount => _count;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    internal void Emit(ParticleBurst burst, GameRandom random)
    {
        var origin = burst.Transform.Position;
        // Normalizing a zero vector would give NaN, so a direction with almost no length falls
        // back to straight up.
        var axis = burst.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(burst.Direction) : Vector3.UnitY;
        var (u, v) = Basis(axis);
        // The cone's edge as a cosine: a spread of 60 gives 0.5, 90 gives 0 and 180 gives -1.
        var cosMax = MathF.Cos(Math.Clamp(burst.Spread, 0f, 180f) * MathF.PI / 180f);
        var variance = Math.Clamp(burst.Variance, 0f, 1f);
        // A negative count emits nothing, and the limit trims the rest: with 49,990 live, a burst
        // of 12 emits 10.
        var count = Math.Min(Math.Max(0, burst.Count), MaxParticles - _count);
        EnsureCapacity(_count + count);
        for (var i = 0; i < count; i++)
        {
            // Uniform over the spherical cap around the axis.
            var cos = random.Range(cosMax, 1f);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var phi = random.Range(0f, 2f * MathF.PI);
            var dir = axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
            var color = burst.Colors.Length == 0 ? Color.White : burst.Colors[random.Next(burst.Colors.Length)];
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = dir * burst.Speed * random.Range(1f - variance, 1f + variance),
                Lifetime = MathF.Max(1e-3f, burst.Lifetime * random.Range(1f - variance, 1f + variance)),
                Size = burst.Size,
                StartSize = burst.Size,
                Color = color,
                StartAlpha = color.A,
                Burst = burst,
            };
        }

        burst.LiveParticles += count;
        // Replaying a burst that still runs only adds particles, so it is listed once. A burst
        // that emitted none is listed too, and the next Step finishes it.
        if (!burst.IsPlaying)
        {
            burst.IsPlaying = true;
            _playing.Add(burst);
        }
    }

    public void Step(Scene.Scene scene)
    {
        var dt = scene.Clock.DeltaTime;
        // Whether a burst is shown is read once a frame, not once per particle: it walks the object's parents.
        foreach (var burst in _playing)
        {
            burst.Shown = burst.IsActiveAndEnabled;
        }

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            var burst = p.Burst;
            p.Age += dt;
            if (p.Age >= p.Lifetime || !burst.Shown)
            {
                burst.LiveParticles--;
                _particles[i] = _particles[--_count];
                _particles[_count] = default;
                continue;
            }

            p.Velocity.Y -= burst.Gravity * dt;
            p.Position += p.Velocity * dt;
            var left = 1f - p.Progress;
            if (burst.ShrinkOverLife)
            {
                p.Size = p.StartSize * left;
            }

            if (burst.FadeOut)
            {
                p.Color = p.Color with { A = p.StartAlpha * MathF.Min(1f, left * 2f) };
            }

            i++;
        }

        for (var k = _playing.Count - 1; k >= 0; k--)
        {
            var burst = _playing[k];
            if (burst.LiveParticles > 0)
            {
                continue;
            }

            burst.IsPlaying = false;
            _playing.RemoveAt(k);
            if (burst.DestroyWhenDone && burst.IsActiveAndEnabled && burst.Scene == scene)
            {
                scene.Destroy(burst.GameObject);
            }
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed > _particles.Length)
        {
            Array.Resize(ref _particles, Math.Max(needed, _particles.Length * 2));
        }
    }

    private static (Vector3 U, Vector3 V) Basis(Vector3 axis)
    {
        // The helper must not be parallel to the axis, or the cross product would be zero and
        // normalizing it would give NaN.
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        return (u, Vector3.Cross(axis, u));
    }
}
