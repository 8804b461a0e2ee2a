using Delvora.Frame;
using Delvora.World;

namespace Delvora.Workers;

/// <summary>A big slow worker whose hit spreads to the columns around (size 4).</summary>
public class CharacterBig : Character
{
    protected override float GetSpeed() => 0.75f * base.GetSpeed();

    protected override Amount Mine(Cube c) => c.MineMerge(Power(), 4);
}
