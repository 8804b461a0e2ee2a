using Delvora.Engine.Audio;
using Raylib_cs;

namespace Delvora.Desktop.Services;

/// <summary>Raylib audio. Each clip is uploaded once; overlapping plays of it use a small pool of sound aliases
/// (the oldest voice gives way when all are busy). Loops restart when they reach their end. Used on the window's
/// thread only; the game step reaches it through a <see cref="DeferredAudioBackend"/>.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VOICES_PER_CLIP = 8;

    /// <summary>
    /// Keyed by reference, so two clip objects with equal samples are uploaded separately. Entries
    /// last until Dispose, and changing a clip's samples after its first play has no effect on what
    /// is heard.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _loops = [];
    private bool _disposed;

    /// <summary>Opens the default audio device; without one <see cref="Available"/> is false and
    /// <see cref="Problem"/> says why (the scene's audio system logs it once). What the native audio layers print while
    /// they look for a device is held back: it would only repeat that reason at length.</summary>
    public RaylibAudioBackend()
    {
        Window.RaylibThread.Assert();
        var said = NativeOutputCapture.Run(Raylib.InitAudioDevice);
        Available = Raylib.IsAudioDeviceReady();
        Problem = Available ? null : Reason(said);
    }

    public bool Available { get; }

    public string? Problem { get; }

    /// <summary>Why no device opened, in a few words, from what the native layers printed.</summary>
    public static string Reason(string said)
    {
        if (said.Contains("cannot find card", StringComparison.OrdinalIgnoreCase)
            || said.Contains("no soundcards found", StringComparison.OrdinalIgnoreCase))
        {
            return "no sound card was found";
        }

        if (said.Contains("Connection refused", StringComparison.OrdinalIgnoreCase))
        {
            return "the sound server refused the connection";
        }

        return "the playback device could not be opened";
    }

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Window.RaylibThread.Assert();
        if (!Available || _disposed || clip.Samples.Length == 0)
        {
            return null;
        }

        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = Upload(clip);
            if (sounds is null)
            {
                return null;
            }

            _clips[clip] = sounds;
        }

        var slot = sounds.Take();
        var voice = new Voice(this, slot, loop);
        slot.Owner = voice;
        Raylib.SetSoundVolume(slot.Sound, volume);
        Raylib.SetSoundPitch(slot.Sound, pitch <= 0 ? 0.01f : pitch);
        Raylib.PlaySound(slot.Sound);
        if (loop)
        {
            _loops.Add(voice);
        }

        return voice;
    }

    public void Update()
    {
        Window.RaylibThread.Assert();
        for (var i = _loops.Count - 1; i >= 0; i--)
        {
            var voice = _loops[i];
            if (!voice.IsPlaying)
            {
                _loops.RemoveAt(i);
            }
            else if (!voice.IsPaused && !Raylib.IsSoundPlaying(voice.Slot.Sound))
            {
                Raylib.PlaySound(voice.Slot.Sound);
            }
        }
    }

    public void Dispose()
    {
        Window.RaylibThread.Assert();
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var sounds in _clips.Values)
        {
            sounds.Unload();
        }

        _clips.Clear();
        if (Available)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static ClipSounds? Upload(AudioClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavLoader.Encode(clip.Samples, clip.SampleRate, clip.Channels));
        if (!Raylib.IsWaveValid(wave))
        {
            return null;
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can be freed at once.
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? new ClipSounds(sound) : null;
    }

    /// <summary>A clip's sound and its aliases; a slot belongs to the last voice that took it.</summary>
    private sealed class ClipSounds(Sound sound)
    {
        private readonly List<Slot> _slots = [new Slot(sound, alias: false)];
        /// <summary>
        /// Index of the next slot to take over when the pool is full.
        /// </summary>
        private int _next;

        public Slot Take()
        {
            foreach (var slot in _slots)
            {
                // Free means never owned, explicitly stopped, or a one-shot that has run out.
                // Paused voices keep their slot though not sounding, and so do loops that have
                // reached their end and await Update.
                if (slot.Owner is null || (!slot.Owner.IsPaused && !Raylib.IsSoundPlaying(slot.Sound) && !slot.Owner.Loop))
                {
                    return slot;
                }
            }

            // The first slot is the sound itself, so at most seven aliases are made, and only when
            // plays overlap.
            if (_slots.Count < VOICES_PER_CLIP)
            {
                var alias = new Slot(Raylib.LoadSoundAlias(sound), alias: true);
                _slots.Add(alias);
                return alias;
            }

            // Takes slots in rotation, not by start time: with eight busy, the ninth play gets
            // slot 0 and the tenth slot 1. Loops and paused voices can lose their slot too.
            var oldest = _slots[_next];
            _next = (_next + 1) % _slots.Count;
            oldest.Owner?.Detach();
            Raylib.StopSound(oldest.Sound);
            return oldest;
        }

        public void Unload()
        {
            // Aliases share the sound's sample data, so they are released before it.
            foreach (var slot in _slots)
            {
                if (slot.Alias)
                {
                    Raylib.UnloadSoundAlias(slot.Sound);
                }
            }

            Raylib.UnloadSound(sound);
        }
    }

    private sealed class Slot(Sound sound, bool alias)
    {
        public Sound Sound { get; } = sound;

        public bool Alias { get; } = alias;

        public Voice? Owner { get; set; }
    }

    private sealed class Voice(RaylibAudioBackend backend, Slot slot, bool loop) : IAudioVoice
    {
        private bool _stopped;

        public Slot Slot { get; } = slot;

        public bool Loop { get; } = loop;

        /// <summary>
        /// False after Stop, after a newer voice takes the slot, and once the backend is disposed;
        /// the controls below then do nothing.
        /// </summary>
        private bool Owns => !_stopped && !backend._disposed && ReferenceEquals(Slot.Owner, this);

        /// <summary>
        /// Paused and looping voices count as playing, which keeps a loop in the backend's list
        /// between its end and its restart.
        /// </summary>
        public bool IsPlaying => Owns && (IsPaused || Loop || Raylib.IsSoundPlaying(Slot.Sound));

        public bool IsPaused { get; private set; }

        public void SetVolume(float volume)
        {
            if (Owns)
            {
                Raylib.SetSoundVolume(Slot.Sound, volume);
            }
        }

        public void SetPitch(float pitch)
        {
            if (Owns)
            {
                Raylib.SetSoundPitch(Slot.Sound, pitch <= 0 ? 0.01f : pitch);
            }
        }

        public void Pause()
        {
            if (Owns && !IsPaused)
            {
                IsPaused = true;
                Raylib.PauseSound(Slot.Sound);
            }
        }

        public void Resume()
        {
            if (Owns && IsPaused)
            {
                IsPaused = false;
                Raylib.ResumeSound(Slot.Sound);
            }
        }

        public void Stop()
        {
            // Clearing the owner frees the slot for the next Take. A late Stop on a displaced
            // voice skips this and leaves the new sound running.
            if (Owns)
            {
                Raylib.StopSound(Slot.Sound);
                Slot.Owner = null;
            }

            _stopped = true;
            IsPaused = false;
        }

        /// <summary>The slot was given to a newer voice.</summary>
        public void Detach() => _stopped = true;
    }
}
