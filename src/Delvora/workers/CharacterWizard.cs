using Delvora.World;

namespace Delvora.Workers;

/// <summary>Strikes the column with thunder and empties it and its direct neighbours in one act.</summary>
public class CharacterWizard : Character
{
    protected override ulong Mine(Cube c)
    {
        GAME.map?.Thunder(c);
        return c.MineMergeDeep(long.MaxValue, 2);
    }
}
