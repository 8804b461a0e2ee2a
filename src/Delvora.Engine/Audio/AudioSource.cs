using Delvora.Engine.Scene;

namespace Delvora.Engine.Audio;

/// <summary>Plays clips through the audio backend. TODO(services)</summary>
public sealed class AudioSource : Behaviour
{
    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;
}
