using Delvora.Frame;
using Delvora.World;

namespace Delvora.Workers;

/// <summary>A stone golem: half the speed, a hit spreading wide (size 6).</summary>
public class CharacterGolem : Character
{
    protected override float GetSpeed() => 0.5f * base.GetSpeed();

    protected override Amount Mine(Cube c) => c.MineMerge(Power(), 6);
}
