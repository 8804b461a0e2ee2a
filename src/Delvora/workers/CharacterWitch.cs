using Delvora.Frame;
using Delvora.World;

namespace Delvora.Workers;

/// <summary>Strikes the column with thunder and empties it in one act.</summary>
public class CharacterWitch : Character
{
    protected override Amount Mine(Cube c)
    {
        GAME.map?.Thunder(c);
        return c.MineDeep(Amount.MaxValue);
    }
}
