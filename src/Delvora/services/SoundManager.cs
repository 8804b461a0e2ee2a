/*
 * Plays effects and music by name, with clips looked up in a SoundResourcesManager that Awake
 * creates on a child object. An effect request removes dead players, checks the switches, finds
 * its clip, and then reuses or makes the player for its name and key, unless that player started
 * too recently. Music uses a single source, made by the first PlayMusic that is allowed to run.
 * Both need the build's switch and the player's stored switch to be on, and both scale the
 * caller's volume by SoundVolumes.
 */
using System.Numerics;
using Delvora.Engine.Audio;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>Sound effects, pooled one player per effect name and caller key, and one looping music player.</summary>
public class SoundManager : BaseManager
{
    /// <summary>One effect request's settings (a value, so a request allocates nothing).</summary>
    public struct SoundEffectSetup
    {
        /// <summary>
        /// The language requires a declared constructor for the field initialisers below. They run
        /// only through new: default(SoundEffectSetup) would have volume 0 and a null key.
        /// </summary>
        public SoundEffectSetup()
        {
        }

        /// <summary>
        /// Seconds that must pass after a start before the same player may start again.
        /// </summary>
        public float delta = 0.03f;
        public string key = "";
        public float volume = 1f;
        public float pitch = 1f;
        public bool loop;
        public Transform? spacialParent;
        /// <summary>
        /// Used only when spacialParent is set.
        /// </summary>
        public float spacialMaxDistance = 10f;
    }

    public SoundElement? pfSoundElement;

    private AudioSource? _audioSourceMusics;
    /// <summary>
    /// The volume the caller asked for, before scaling, so that ApplyMusicVolume can work out the
    /// product again.
    /// </summary>
    private float _musicVolume = 0.5f;
    /// <summary>
    /// Keyed by the effect name directly followed by the caller's key: effect "hit" with key "2" is
    /// held under "hit2". The pause, stop and source look-up methods expect this combined key.
    /// </summary>
    private readonly Dictionary<string, SoundElement> _effects = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list for the clean-up in _PlayEffect, empty between calls; keeping it as a field
    /// avoids a new list for each request.
    /// </summary>
    private readonly List<string> _gone = [];
    private SoundResourcesManager? _rc;

    protected override void Awake()
    {
        OMMANAGER.soundManager = this;

        var store = new GameObject(nameof(SoundResourcesManager));
        _rc = store.AddComponent(new SoundResourcesManager()) as SoundResourcesManager;
        Scene?.Add(store, Transform);
    }

    public AudioSource? PlayEffect(string soundName, float volume = 1f, string key = "", float delta = 0.03f) =>
        _PlayEffect(soundName, new SoundEffectSetup { volume = volume, key = key, delta = delta });

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, string key = "", float delta = 0.03f) =>
        _PlayEffect(soundName, new SoundEffectSetup { volume = volume, pitch = pitch, key = key, delta = delta });

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, bool loop, string key = "",
        float delta = 0.03f) =>
        _PlayEffect(soundName, new SoundEffectSetup { volume = volume, pitch = pitch, loop = loop, key = key, delta = delta });

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, Transform? spacialParent,
        float spacialMaxDistance, bool loop = false, string key = "", float delta = 0.03f) =>
        _PlayEffect(soundName, new SoundEffectSetup
        {
            volume = volume,
            pitch = pitch,
            spacialParent = spacialParent,
            spacialMaxDistance = spacialMaxDistance,
            loop = loop,
            key = key,
            delta = delta,
        });

    /// <summary>
    /// Returns the source that plays, or null when nothing was started. The source stays in the
    /// pool, and a later request with the same name and key changes its volume and pitch, so a
    /// caller should not treat it as its own.
    /// </summary>
    private AudioSource? _PlayEffect(string soundName, SoundEffectSetup setup)
    {
        // Players whose object has gone (a positional one destroyed with its parent) are forgotten.
        foreach (var (k, element) in _effects)
        {
            if (!element.audioSource.IsAlive())
            {
                _gone.Add(k);
            }
        }

        foreach (var k in _gone)
        {
            _effects.Remove(k);
        }

        _gone.Clear();

        // Comes after the clean-up, so dead players are dropped even while effects are off. A
        // missing data manager counts as off.
        if (!Config.SoundEffect || OMMANAGER.dataManager?.GetSoundEffect() != true)
        {
            return null;
        }

        var clip = GetEffectAudioClip(soundName);
        if (clip is null)
        {
            // Asked for many times a second: said once per clip and run.
            if (RunContext.Current.FirstReport("Sound:effect:" + soundName))
            {
                RunContext.Current.Log.Error("Sound", "[SOUNDMANAGER] EFFECT NOT FOUND " + soundName);
            }

            return null;
        }

        var playerKey = soundName + setup.key;
        var now = Scene?.Clock.Time ?? 0f;
        // With a delta of 0.03, a start at 2.00 s sets the time to 2.03: a request at 2.01 is
        // refused and one at 2.05 plays. The wait comes from the request that last played, not
        // from the new one.
        if (_effects.TryGetValue(playerKey, out var player) && now < player.time)
        {
            return null;
        }

        if (player is null)
        {
            player = MakePlayer(soundName, playerKey);
            if (player is null)
            {
                return null;
            }

            _effects[playerKey] = player;
        }

        player.time = now + setup.delta;
        var source = player.audioSource!;
        source.Volume = setup.volume * SoundVolumes.Effects;
        source.Pitch = setup.pitch;
        if (setup.spacialParent is not null)
        {
            // Attached to the parent at its origin, the player moves with it and is also destroyed
            // with it, which is the case the clean-up at the top handles.
            player.Transform.SetParent(setup.spacialParent, false);
            player.Transform.LocalPosition = Vector3.Zero;
            source.MaxDistance = setup.spacialMaxDistance;
            source.SpatialBlend = 1f;
            source.RolloffMode = AudioRolloffMode.Custom;
        }

        // A loop needs the source's own Clip and Loop, which PauseEffect and UnPauseEffect later
        // rely on; a one-shot is handed its clip directly.
        if (setup.loop)
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
        else
        {
            source.PlayOneShot(clip);
        }

        return source;
    }

    /// <summary>
    /// Makes a player but does not store it; _PlayEffect puts it in the pool. Gives null without a
    /// scene, as there is nowhere to place the object.
    /// </summary>
    private SoundElement? MakePlayer(string soundName, string playerKey)
    {
        if (Scene is null)
        {
            return null;
        }

        SoundElement player;
        if (pfSoundElement is not null)
        {
            player = Scene.Instantiate(pfSoundElement, Transform);
        }
        else
        {
            var go = new GameObject();
            player = (SoundElement)go.AddComponent(new SoundElement());
            Scene.Add(go, Transform);
        }

        player.GameObject.Name = "AudioSourceEffects-" + soundName;
        // Takes the source already set on the player, then one found on its object, and adds a new
        // one only when both are missing, so a prefab's own source is kept.
        player.audioSource ??= player.GetComponent<AudioSource>() ?? (AudioSource)player.GameObject.AddComponent(new AudioSource());
        // The entry may already belong to a newer player (this one died with its parent and was replaced in the
        // same frame, before its destruction step ran).
        player.onDestroyAction += () =>
        {
            if (_effects.TryGetValue(playerKey, out var current) && ReferenceEquals(current, player))
            {
                _effects.Remove(playerKey);
            }
        };
        return player;
    }

    /// <summary>
    /// Takes the combined key, not just the effect name. An unknown key is ignored silently, while
    /// a player that is dead or not looping is logged.
    /// </summary>
    public void PauseEffect(string name)
    {
        if (!_effects.TryGetValue(name, out var player))
        {
            return;
        }

        if (player.audioSource.IsAlive() && player.audioSource!.Loop)
        {
            player.audioSource.Pause();
        }
        else
        {
            RunContext.Current.Log.Error("Sound", "[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + name);
        }
    }

    public void UnPauseEffect(string name)
    {
        if (!_effects.TryGetValue(name, out var player))
        {
            return;
        }

        // The same condition as in PauseEffect, so whatever could be paused can be resumed.
        if (player.audioSource.IsAlive() && player.audioSource!.Loop)
        {
            player.audioSource.UnPause();
        }
        else
        {
            RunContext.Current.Log.Error("Sound", "[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + name);
        }
    }

    public void StopEffect(string name)
    {
        if (!_effects.TryGetValue(name, out var player))
        {
            RunContext.Current.Log.Error("Sound", "[SOUNDMANAGER] EFFECT NOT FOUND " + name);
            return;
        }

        // Only the sound ends: the player stays in the pool with its earliest start time
        // unchanged.
        player.audioSource?.Stop();
    }

    public AudioSource? GetEffectAudioSource(string name)
    {
        if (!_effects.TryGetValue(name, out var player))
        {
            RunContext.Current.Log.Error("Sound", "[SOUNDMANAGER] EFFECT NOT FOUND " + name);
            return null;
        }

        return player.audioSource;
    }

    /// <summary>
    /// Null for an unknown name, and also before Awake has created the store.
    /// </summary>
    public AudioClip? GetEffectAudioClip(string soundName) =>
        _rc?.effects.GetValueOrDefault(soundName);

    public AudioClip? GetMusicAudioClip(string soundName) =>
        _rc?.musics.GetValueOrDefault(soundName);

    private bool CanMusic() => Config.SoundMusic && OMMANAGER.dataManager?.GetSoundMusic() == true;

    public void PlayMusic(string musicName, float volume = 0.5f)
    {
        // A request made while music is off is dropped, not remembered, so turning music on later
        // does not start it.
        if (!CanMusic() || Scene is null)
        {
            return;
        }

        if (_audioSourceMusics is null)
        {
            var go = Scene.CreateObject("AudioSourceMusics", Transform);
            _audioSourceMusics = (AudioSource)go.AddComponent(new AudioSource { Loop = true });
        }

        var clip = GetMusicAudioClip(musicName);
        // An unknown name returns before the source is touched, so music already playing goes on
        // with its clip and volume.
        if (clip is null)
        {
            if (RunContext.Current.FirstReport("Sound:music:" + musicName))
            {
                RunContext.Current.Log.Error("Sound", "[SOUNDMANAGER] MUSIC NOT FOUND " + musicName);
            }

            return;
        }

        _audioSourceMusics.Clip = clip;
        _musicVolume = volume;
        _audioSourceMusics.Volume = volume * SoundVolumes.Music;
        _audioSourceMusics.Play();
    }

    /// <summary>The playing music follows a change of the music volume.</summary>
    public void ApplyMusicVolume()
    {
        // Before the first PlayMusic there is no source to adjust; that call applies the current
        // music volume itself.
        if (_audioSourceMusics is not null)
        {
            _audioSourceMusics.Volume = _musicVolume * SoundVolumes.Music;
        }
    }

    public void PauseMusic() => _audioSourceMusics?.Pause();

    public void UnPauseMusic()
    {
        // Resuming checks the switches again, so a general resume cannot bring back music the
        // player has turned off; pausing needs no such check.
        if (_audioSourceMusics is not null && CanMusic())
        {
            _audioSourceMusics.UnPause();
        }
    }

    public void StopMusic()
    {
        if (_audioSourceMusics is not null)
        {
            // Only the clip is released; the source is kept and the next PlayMusic reuses it.
            _audioSourceMusics.Clip = null;
        }
    }

    public AudioSource? GetMusicAudiosource() => _audioSourceMusics;

    /// <summary>
    /// Brings the music in line with the stored switch, so it has to be called after the switch has
    /// changed. It pauses instead of clearing the clip, so that turning music on again can resume
    /// it.
    /// </summary>
    public void CheckStartStopMusic()
    {
        if (_audioSourceMusics is null)
        {
            return;
        }

        if (OMMANAGER.dataManager?.GetSoundMusic() == true)
        {
            _audioSourceMusics.UnPause();
        }
        else
        {
            _audioSourceMusics.Pause();
        }
    }
}
