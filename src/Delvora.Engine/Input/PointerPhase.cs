/*
 * Picks how PointerRouter delivers an event: Down captures a handler, Wheel ignores captures.
 */
namespace Delvora.Engine.Input;

public enum PointerPhase
{
    Down,
    Move,
    Up,
    Wheel,
}
