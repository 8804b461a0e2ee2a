namespace Delvora.Engine.Input;

/// <summary>Something that may take pointer presses: the UI, the gesture recognizer.</summary>
public interface IPointerHandler
{
    /// <summary>Lower runs first: the UI asks before the game world.</summary>
    int Priority { get; }

    /// <summary>Offered a press; returns true to take it. The handler that takes a press gets its moves and release.</summary>
    bool OnPointerDown(PointerEvent e);

    void OnPointerMove(PointerEvent e);

    void OnPointerUp(PointerEvent e);

    /// <summary>Offered a turn of the wheel at the pointer's place; returns true to take it.</summary>
    bool OnWheel(PointerEvent e) => false;
}
