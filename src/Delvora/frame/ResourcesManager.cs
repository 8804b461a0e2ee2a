using Delvora.Workers;
using Delvora.World;

namespace Delvora.Frame;

/// <summary>The catalogue of worlds, worker templates and gifts. TODO(frame)</summary>
public class ResourcesManager : OMBehaviour
{
    public Character? character;
    public CharacterRusher? characterRusher;
    public CharacterBig? characterBig;
    public CharacterWitch? characterWitch;
    public CharacterWizard? characterWizard;
    public CharacterBomber? characterBomber;
    public CharacterGolem? characterGolem;

    public int mapCount = 6;

    public Map? GetMap() => throw new NotImplementedException();
}
