namespace Delvora.Workers;

/// <summary>A small fast worker: three times the walking speed.</summary>
public class CharacterRusher : Character
{
    protected override float GetSpeed() => 3f * base.GetSpeed();
}
