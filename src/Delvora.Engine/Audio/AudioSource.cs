using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Audio;

/// <summary>
/// Plays clips through the scene's <see cref="AudioSystem"/>: its own clip (<see cref="Play"/>, which may loop)
/// and any number of overlapping one-shots. Sound runs in real time, whatever the game's time scale. Without an
/// audio system or device every call is silent.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private List<(IAudioVoice Voice, float Scale)> _oneShots = [];
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            // Taking the clip away (or changing it) silences what the source's own voice was playing.
            _voice?.Stop();
            _voice = null;
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            _voice?.SetPitch(value);
            foreach (var (voice, _) in _oneShots)
            {
                voice.SetPitch(value);
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 = heard everywhere alike, 1 = fully positional.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Some voice of this source is sounding (paused voices do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice is { IsPlaying: true, IsPaused: false })
            {
                return true;
            }

            return _oneShots.Exists(o => o.Voice.IsPlaying && !o.Voice.IsPaused);
        }
    }

    public bool IsPaused => _voice is { IsPaused: true } || _oneShots.Exists(o => o.Voice.IsPaused);

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what the source's own voice played.</summary>
    public void Play()
    {
        _voice?.Stop();
        _voice = null;
        if (_clip is null || Backend() is not { } backend)
        {
            return;
        }

        _voice = backend.Play(_clip, _volume * Attenuation(), _pitch, Loop);
        TrackIfSpatial();
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Backend() is not { } backend)
        {
            return;
        }

        _oneShots.RemoveAll(o => !o.Voice.IsPlaying);
        var voice = backend.Play(clip, _volume * volumeScale * Attenuation(), _pitch, loop: false);
        if (voice is not null)
        {
            _oneShots.Add((voice, volumeScale));
            TrackIfSpatial();
        }
    }

    public void Pause()
    {
        _voice?.Pause();
        foreach (var (voice, _) in _oneShots)
        {
            voice.Pause();
        }
    }

    public void UnPause()
    {
        _voice?.Resume();
        foreach (var (voice, _) in _oneShots)
        {
            voice.Resume();
        }
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        foreach (var (voice, _) in _oneShots)
        {
            voice.Stop();
        }

        _oneShots.Clear();
    }

    protected internal override void OnDestroy() => Stop();

    /// <summary>Applies the volume and distance fade to live voices; false when nothing plays any more.</summary>
    internal bool RefreshVolume()
    {
        _oneShots.RemoveAll(o => !o.Voice.IsPlaying);
        var gain = Attenuation();
        _voice?.SetVolume(_volume * gain);
        foreach (var (voice, scale) in _oneShots)
        {
            voice.SetVolume(_volume * scale * gain);
        }

        return _voice is { IsPlaying: true } || _oneShots.Count > 0;
    }

    /// <summary>The distance fade for the current listener, blended by <see cref="SpatialBlend"/>.</summary>
    public float Attenuation()
    {
        var blend = Math.Clamp(SpatialBlend, 0f, 1f);
        if (blend <= 0f || Scene?.GetSystem<AudioSystem>()?.Listener is not { } listener)
        {
            return 1f;
        }

        var distance = Vector3.Distance(listener.Position, Transform.Position);
        var max = MathF.Max(MaxDistance, 0.001f);
        var min = Math.Clamp(MinDistance, 0.001f, max);
        float fade;
        if (distance >= max)
        {
            fade = RolloffMode == AudioRolloffMode.Logarithmic ? min / max : 0f;
        }
        else
        {
            fade = RolloffMode switch
            {
                AudioRolloffMode.Linear => 1f - (distance / max),
                AudioRolloffMode.Custom => distance <= max * 0.2f
                    ? 1f
                    : 0.5f + (0.5f * MathF.Cos(MathF.PI * (distance - (max * 0.2f)) / (max * 0.8f))),
                _ => distance <= min ? 1f : min / distance,
            };
        }

        return (1f - blend) + (blend * Math.Clamp(fade, 0f, 1f));
    }

    private IAudioBackend? Backend() => Scene?.GetSystem<AudioSystem>()?.Backend;

    private void TrackIfSpatial()
    {
        if (SpatialBlend > 0f)
        {
            Scene?.GetSystem<AudioSystem>()?.TrackSpatial(this);
        }
    }

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        // A copy shares no voices with its original.
        _oneShots = [];
        _voice = null;
    }
}
