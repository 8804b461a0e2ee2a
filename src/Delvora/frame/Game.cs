using Delvora.Hud;
using Delvora.World;

namespace Delvora.Frame;

/// <summary>The game root: the state machine of a run and the world being played.</summary>
public class Game : OMBehaviour
{
    public enum States
    {
        None = 0,
        Playing = 1,
        Winining = 2,
        Win = 3,
    }

    public MenuGame? menuGame;

    private States _state = States.None;

    public Map? map { get; set; }

    public States state
    {
        get => _state;
        set => _state = value; // TODO(frame): transitions
    }
}
