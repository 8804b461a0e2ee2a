namespace Delvora.Engine.Audio;

/// <summary>One playing instance of a clip on the backend.</summary>
public interface IAudioVoice
{
    /// <summary>True while the voice sounds or is paused with sound left to play.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    void SetVolume(float volume);

    void SetPitch(float pitch);

    void Pause();

    void Resume();

    void Stop();
}
