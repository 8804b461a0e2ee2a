namespace Delvora.Engine.Physics;

public enum ForceMode
{
    /// <summary>A change of momentum: the velocity changes by the vector divided by the mass.</summary>
    Impulse,

    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange,
}
