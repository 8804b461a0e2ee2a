using Delvora.Frame;
using Delvora.World;

namespace Delvora.Workers;

/// <summary>Strikes the column with thunder and empties it and its direct neighbours in one act.</summary>
public class CharacterWizard : Character
{
    protected override Amount Mine(Cube c)
    {
        GAME.map?.Thunder(c);
        return c.MineMergeDeep(Amount.MaxValue, 2);
    }
}
