using Delvora.Frame;

namespace Delvora.Workers;

/// <summary>A worker. TODO(world)</summary>
public class Character : OMBehaviour
{
    public enum States
    {
        Idle = 0,
        FindCude = 1,
        Mining = 2,
        FindHome = 3,
    }

    public void Upgrade() { }
}

public class CharacterRusher : Character;

public class CharacterBig : Character;

public class CharacterWitch : Character;

public class CharacterWizard : Character;

public class CharacterBomber : Character;

public class CharacterGolem : Character;
