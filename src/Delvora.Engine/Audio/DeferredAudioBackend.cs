namespace Delvora.Engine.Audio;

/// <summary>
/// An audio backend for a game stepped on another thread than the one that owns the device: plays and voice changes
/// are queued as they are asked for and reach the device, in order, at <see cref="Flush"/>, which the device's
/// thread calls between steps. A voice answers <see cref="IAudioVoice.IsPlaying"/> and
/// <see cref="IAudioVoice.IsPaused"/> from what it was last asked and from the device's state sampled at the last
/// flush, so the step never waits on the device.
/// </summary>
public sealed class DeferredAudioBackend(IAudioBackend device) : IAudioBackend
{
    private readonly IAudioBackend _device = device;
    private readonly Lock _gate = new();
    private readonly List<Voice> _live = [];
    private List<Command> _queued = [];
    private List<Command> _running = [];

    public bool Available { get; } = device.Available;

    public string? Problem { get; } = device.Problem;

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = new Voice(this);
        Enqueue(new Command(voice, Change.Play, clip, volume, pitch, loop));
        return voice;
    }

    /// <summary>The device's own per-frame work runs in <see cref="Flush"/>.</summary>
    public void Update() { }

    /// <summary>On the device's thread: everything queued since the last flush, then the device's per-frame work, then
    /// each voice's state for the step's next reads.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            (_queued, _running) = (_running, _queued);
        }

        foreach (var c in _running)
        {
            c.Voice.Apply(c);
        }

        _running.Clear();
        _device.Update();
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (!_live[i].Sample())
            {
                _live.RemoveAt(i);
            }
        }
    }

    private void Enqueue(Command command)
    {
        lock (_gate)
        {
            _queued.Add(command);
        }
    }

    private enum Change
    {
        Play,
        Volume,
        Pitch,
        Pause,
        Resume,
        Stop,
    }

    private readonly record struct Command(Voice Voice, Change Change, AudioClip? Clip = null, float Volume = 0f,
        float Pitch = 0f, bool Loop = false);

    private sealed class Voice(DeferredAudioBackend backend) : IAudioVoice
    {
        private IAudioVoice? _played;
        private bool _asked = true;
        private bool _stopped;
        private bool _sampledPlaying = true;

        // Read by the step; a play counts as sounding until a flush has seen the device.
        public bool IsPlaying => !_stopped && (_asked || _sampledPlaying);

        public bool IsPaused { get; private set; }

        public void SetVolume(float volume) => backend.Enqueue(new Command(this, Change.Volume, Volume: volume));

        public void SetPitch(float pitch) => backend.Enqueue(new Command(this, Change.Pitch, Pitch: pitch));

        public void Pause()
        {
            IsPaused = IsPlaying;
            backend.Enqueue(new Command(this, Change.Pause));
        }

        public void Resume()
        {
            IsPaused = false;
            backend.Enqueue(new Command(this, Change.Resume));
        }

        public void Stop()
        {
            _stopped = true;
            IsPaused = false;
            backend.Enqueue(new Command(this, Change.Stop));
        }

        // On the device's thread from here on.
        public void Apply(in Command c)
        {
            switch (c.Change)
            {
                case Change.Play:
                    _played = backend._device.Play(c.Clip!, c.Volume, c.Pitch, c.Loop);
                    backend._live.Add(this);
                    break;
                case Change.Volume:
                    _played?.SetVolume(c.Volume);
                    break;
                case Change.Pitch:
                    _played?.SetPitch(c.Pitch);
                    break;
                case Change.Pause:
                    _played?.Pause();
                    break;
                case Change.Resume:
                    _played?.Resume();
                    break;
                case Change.Stop:
                    _played?.Stop();
                    break;
            }
        }

        /// <summary>Takes the device's state for the step's next reads; false once the voice is over.</summary>
        public bool Sample()
        {
            _asked = false;
            _sampledPlaying = _played?.IsPlaying ?? false;
            IsPaused = _sampledPlaying && (_played?.IsPaused ?? false);
            return _sampledPlaying && !_stopped;
        }
    }
}
