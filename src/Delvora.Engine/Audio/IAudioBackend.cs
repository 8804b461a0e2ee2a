namespace Delvora.Engine.Audio;

/// <summary>The device that makes sounds heard. Several voices of one clip may play at once.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no audio device; every play is then silent.</summary>
    bool Available { get; }

    /// <summary>Why there is no audio device, when the back end knows; null otherwise.</summary>
    string? Problem => null;

    /// <summary>Starts <paramref name="clip"/> now; null when it cannot be played.</summary>
    IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Once a frame on the main thread (restarts loops that reached their end, frees finished voices).</summary>
    void Update();
}
