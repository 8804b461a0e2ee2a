using System.Numerics;

namespace Delvora.Engine.Input;

/// <summary>A press, move or release of one pointer (mouse or finger), or a turn of the wheel under it (by
/// <paramref name="Wheel"/> notches, positive away from the player), in screen pixels from the top left.</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position, float Wheel = 0f);
