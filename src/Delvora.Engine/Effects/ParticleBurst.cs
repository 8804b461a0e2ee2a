using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Effects;

/// <summary>A one-shot burst of particles from its object's position, played each time it is enabled. When its last
/// particle dies the burst removes its object (unless <see cref="DestroyWhenDone"/> is off). Sizes are world units,
/// speeds world units per second, gravity a downward acceleration, times game seconds.</summary>
public sealed class ParticleBurst : Behaviour
{
    public int Count { get; set; } = 12;

    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Each particle's lifetime and speed vary by up to this fraction either way.</summary>
    public float Variance { get; set; } = 0.25f;

    public float Speed { get; set; } = 3f;

    public float Size { get; set; } = 0.15f;

    /// <summary>Each particle takes one of these at random; none means white.</summary>
    public Color[] Colors { get; set; } = [];

    public float Gravity { get; set; } = 9.8f;

    /// <summary>Half-angle in degrees of the cone the particles leave in, around <see cref="Direction"/>:
    /// 0 is a jet, 90 a hemisphere, 180 every direction.</summary>
    public float Spread { get; set; } = 60f;

    /// <summary>Centre of the cone, in world axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Particles shrink to nothing over their life.</summary>
    public bool ShrinkOverLife { get; set; } = true;

    /// <summary>Particles fade out over the last part of their life.</summary>
    public bool FadeOut { get; set; }

    public bool DestroyWhenDone { get; set; } = true;

    /// <summary>Particles of this burst still alive.</summary>
    public int LiveParticles { get; internal set; }

    /// <summary>Whether the burst is playing (emitted and not finished).</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Whether the burst is active and enabled this frame, as the particle step last read it.</summary>
    internal bool Shown;

    /// <summary>Emits the burst again from the current position.</summary>
    public void Play()
    {
        if (Scene is { } scene && IsActiveAndEnabled)
        {
            var runner = scene.GetSystem<ParticleSystemRunner>() ?? scene.AddSystem(new ParticleSystemRunner());
            runner.Emit(this, scene.Random);
        }
    }

    protected internal override void OnEnable() => Play();

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        LiveParticles = 0;
        IsPlaying = false;
    }
}
