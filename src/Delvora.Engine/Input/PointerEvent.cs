using System.Numerics;

namespace Delvora.Engine.Input;

/// <summary>A press, move or release of one pointer (mouse or finger), in screen pixels from the top left.</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);
