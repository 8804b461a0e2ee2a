using Delvora.Engine.Audio;
using Delvora.Engine.Scene;

namespace Delvora.Services;

/// <summary>A reusable effect player.</summary>
public class SoundElement : Behaviour
{
    public AudioSource? audioSource;

    /// <summary>Earliest game time (seconds) at which this player may start again.</summary>
    public float time;

    public Action? onDestroyAction;

    protected override void OnDestroy() => onDestroyAction?.Invoke();
}
