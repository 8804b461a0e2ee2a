using Delvora.Engine.Audio;

namespace Delvora.Services;

/// <summary>Sound effects and music. TODO(services)</summary>
public class SoundManager : BaseManager
{
    public AudioSource? PlayEffect(string soundName, float volume = 1f, string key = "", float delta = 0.03f) => null;

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, string key = "", float delta = 0.03f) => null;
}
