using System.Numerics;
using Delvora.Engine.Rendering;

namespace Delvora.Engine.Effects;

/// <summary>One live particle as the renderer reads it: world position, current size (world units) and colour.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;

    /// <summary>Game seconds lived and to live.</summary>
    public float Age;
    public float Lifetime;

    internal float StartSize;
    internal float StartAlpha;
    internal ParticleBurst Burst;

    /// <summary>Fraction of its life gone, 0 to 1.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1f : MathF.Min(1f, Age / Lifetime);
}
