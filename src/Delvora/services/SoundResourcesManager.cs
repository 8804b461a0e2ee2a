/*
 * Loads the two folders of sound clips into dictionaries when the component wakes, taking them
 * from the resource store of the current run. If the run has no store, both dictionaries stay
 * empty. Names match by ordinal comparison, so their case matters.
 */
using Delvora.Engine.Audio;
using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The sound clips: every clip of "Sounds/Effects" and "Sounds/Musics", by clip name.</summary>
public class SoundResourcesManager : Behaviour
{
    public const string EFFECTS_FOLDER = "Sounds/Effects";
    public const string MUSICS_FOLDER = "Sounds/Musics";

    public Dictionary<string, AudioClip> effects = [];

    public Dictionary<string, AudioClip> musics = [];

    protected override void Awake()
    {
        if (RunContext.Current.Resources is not { } resources)
        {
            return;
        }

        effects = new Dictionary<string, AudioClip>(resources.LoadFolder<AudioClip>(EFFECTS_FOLDER), StringComparer.Ordinal);
        musics = new Dictionary<string, AudioClip>(resources.LoadFolder<AudioClip>(MUSICS_FOLDER), StringComparer.Ordinal);
    }
}
