using Delvora.Engine.Logging;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Audio;

/// <summary>The scene's audio: the backend every <see cref="AudioSource"/> plays through, the listener that
/// positional sources are heard from, and the per-frame volume of positional voices.</summary>
public sealed class AudioSystem : ISceneSystem
{
    private readonly HashSet<AudioSource> _spatial = [];
    private readonly List<AudioSource> _drop = [];

    /// <summary>Without a usable backend (none given, or no audio device) every play is silent; that is logged once.</summary>
    public AudioSystem(IAudioBackend? backend, ILog log)
    {
        if (backend is null || !backend.Available)
        {
            log.Warning("Audio", backend is null ? "no audio backend: sound is silent"
                : backend.Problem is { } why ? $"no audio device ({why}): sound is silent"
                : "no audio device: sound is silent");
            backend = null;
        }

        Backend = backend;
    }

    public IAudioBackend? Backend { get; }

    /// <summary>Where positional sound is heard from (the camera); none means positional sources play at full volume.</summary>
    public Transform? Listener { get; set; }

    public SystemPhase Phase => SystemPhase.AfterLateUpdate;

    internal void TrackSpatial(AudioSource source) => _spatial.Add(source);

    public void Step(Scene.Scene scene)
    {
        Backend?.Update();
        foreach (var source in _spatial)
        {
            if (source.IsDestroyed || !source.RefreshVolume())
            {
                _drop.Add(source);
            }
        }

        foreach (var source in _drop)
        {
            _spatial.Remove(source);
        }

        _drop.Clear();
    }
}
