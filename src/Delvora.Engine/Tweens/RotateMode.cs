namespace Delvora.Engine.Tweens;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than 180 degrees per axis.</summary>
    Fast,

    /// <summary>Exactly from the start angles to the end angles, so 0 to 360 is a full turn.</summary>
    FastBeyond360,
}
