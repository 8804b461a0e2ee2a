using Delvora.World;

namespace Delvora.Workers;

/// <summary>Strikes the column with thunder and empties it in one act.</summary>
public class CharacterWitch : Character
{
    protected override ulong Mine(Cube c)
    {
        GAME.map?.Thunder(c);
        return c.MineDeep(long.MaxValue);
    }
}
