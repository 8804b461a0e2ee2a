using System.Numerics;
using Delvora.Engine.Input;

namespace Delvora.Input;

/// <summary>The one pan recognizer of the screen. It takes every press the UI leaves (it asks after the UI) and
/// follows one pointer at a time: with a movement threshold of 0 the pan begins at the press, executes on every
/// move with its delta and its distance from the press, and ends at the release. <see cref="Focus"/> is in screen
/// pixels from the top left (as rays from the camera take it); <see cref="Delta"/> and <see cref="Distance"/> count y
/// upward, as the receivers of pans expect (a drag towards the top of the screen is positive). A turn of the wheel that
/// the UI leaves is the map's too: <see cref="Wheeled"/>.</summary>
public sealed class PanGesture : IPointerHandler
{
    public enum GestureState
    {
        Possible,
        Began,
        Executing,
        Ended,
    }

    private int? _pointer;
    private Vector2 _start;
    private Vector2 _pending;

    /// <summary>Raised on every change of <see cref="State"/>, and on every move while executing.</summary>
    public event Action<PanGesture>? StateChanged;

    /// <summary>Raised with the pointer's place (screen pixels) and the notches turned, positive away from the player.</summary>
    public event Action<Vector2, float>? Wheeled;

    public int Priority => 100;

    public GestureState State { get; private set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Focus { get; private set; }

    /// <summary>Pixels moved since the previous update.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Pixels moved since the pan began.</summary>
    public Vector2 Distance { get; private set; }

    /// <summary>Pixels the pointer must move before the pan begins; 0 begins it at the press.</summary>
    public float MinimumDistance { get; set; }

    public bool OnPointerDown(PointerEvent e)
    {
        if (_pointer is not null)
        {
            return false;
        }

        _pointer = e.PointerId;
        _start = e.Position;
        _pending = e.Position;
        Focus = e.Position;
        Delta = Vector2.Zero;
        Distance = Vector2.Zero;
        if (MinimumDistance <= 0)
        {
            Change(GestureState.Began);
        }
        else
        {
            State = GestureState.Possible;
        }

        return true;
    }

    public bool OnWheel(PointerEvent e)
    {
        Wheeled?.Invoke(e.Position, e.Wheel);
        return Wheeled is not null;
    }

    public void OnPointerMove(PointerEvent e)
    {
        if (e.PointerId != _pointer)
        {
            return;
        }

        if (State == GestureState.Possible)
        {
            if (Vector2.Distance(e.Position, _start) < MinimumDistance)
            {
                return;
            }

            _pending = e.Position;
            Focus = e.Position;
            Change(GestureState.Began);
        }

        Delta = Upward(e.Position - _pending);
        _pending = e.Position;
        Focus = e.Position;
        Distance = Upward(e.Position - _start);
        if (Delta != Vector2.Zero)
        {
            Change(GestureState.Executing);
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId != _pointer)
        {
            return;
        }

        _pointer = null;
        Focus = e.Position;
        Delta = Vector2.Zero;
        if (State is GestureState.Began or GestureState.Executing)
        {
            Change(GestureState.Ended);
        }

        State = GestureState.Possible;
    }

    private static Vector2 Upward(Vector2 screenDelta) => new(screenDelta.X, -screenDelta.Y);

    private void Change(GestureState state)
    {
        State = state;
        StateChanged?.Invoke(this);
    }
}
