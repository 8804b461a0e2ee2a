namespace Delvora.Engine.Audio;

/// <summary>How a positional source fades with the distance to the listener.</summary>
public enum AudioRolloffMode
{
    Logarithmic,
    Linear,

    /// <summary>Full volume up to a fifth of the maximum distance, then a smooth fall to silence at it.</summary>
    Custom,
}
