namespace Delvora.Engine.Audio;

/// <summary>A backend without a device that lists every play (headless runs and tests). Voices keep playing until
/// stopped, looping or not, since no time passes for them.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = [];

    public bool Available { get; init; } = true;

    /// <summary>How many plays are kept; the oldest is stopped and forgotten first. Long headless runs set a bound.</summary>
    public int MaxVoices { get; init; } = int.MaxValue;

    public IReadOnlyList<Voice> Voices => _voices;

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = new Voice(clip, volume, pitch, loop);
        if (_voices.Count >= MaxVoices)
        {
            // A forgotten play ends, so the source that started it lets go of it too.
            _voices[0].Stop();
            _voices.RemoveAt(0);
        }

        _voices.Add(voice);
        return voice;
    }

    public void Update() { }

    public IEnumerable<Voice> PlaysOf(string clipName) => _voices.Where(v => v.Clip.Name == clipName);

    public sealed class Voice(AudioClip clip, float volume, float pitch, bool loop) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;

        /// <summary>Volume and pitch as the play started.</summary>
        public float StartVolume { get; } = volume;

        public float StartPitch { get; } = pitch;

        public float Volume { get; private set; } = volume;

        public float Pitch { get; private set; } = pitch;

        public bool Loop { get; } = loop;

        public bool IsPlaying { get; private set; } = true;

        public bool IsPaused { get; private set; }

        public void SetVolume(float value) => Volume = value;

        public void SetPitch(float value) => Pitch = value;

        public void Pause() => IsPaused = IsPlaying;

        public void Resume() => IsPaused = false;

        public void Stop()
        {
            IsPlaying = false;
            IsPaused = false;
        }
    }
}
