namespace Delvora.Input;

/// <summary>Touch input and tap mining. TODO(input)</summary>
public class Player : Movable
{
    public void Reset() { }
}
