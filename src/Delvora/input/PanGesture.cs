using System.Numerics;

namespace Delvora.Input;

/// <summary>The one pan recognizer of the screen: fed with pointer presses, moves and releases in screen pixels,
/// it reports began, executing (with delta and distance) and ended. TODO(input)</summary>
public sealed class PanGesture
{
    public enum GestureState
    {
        Possible,
        Began,
        Executing,
        Ended,
    }

    public GestureState State { get; private set; }

    public Vector2 Focus { get; private set; }

    public Vector2 Delta { get; private set; }

    public Vector2 Distance { get; private set; }

    public float MinimumDistance { get; set; }
}
