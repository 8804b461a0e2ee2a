using System.Numerics;
using Delvora.Engine.Input;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>Turns the window's mouse, touch, wheel and keys into game input: pointer and wheel events queued into the
/// scene's router (which hands the wheel to what is under the pointer), and key bindings that call the game's public
/// operations. The left button's presses and releases are taken from the system's button events where it gives them
/// (<see cref="ButtonEvents"/>), so that a click that begins and ends between two frames still arrives as a press and a
/// release, in order: a tap for the gestures, a click for the UI. Elsewhere the button is sampled once per frame.</summary>
public sealed class DesktopInput : IDisposable
{
    private const int MOUSE = 0;
    private const int TOUCH_BASE = 100;

    private readonly Dictionary<KeyboardKey, Action> _keys = [];
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly List<int> _gone = [];
    private readonly List<bool> _changes = [];
    private IButtonEvents? _events;
    private Vector2 _mouse;
    private bool _mouseDown;

    // The button as the X server last reported it (only with its events).
    private bool _buttonDown;

    // A press that began while input was blocked (on an ad card's close button, say) is not the game's, even once
    // the block lifts: it is ignored until released.
    private bool _ignoreUntilReleased;

    /// <summary>Runs <paramref name="action"/> when <paramref name="key"/> is pressed; a later binding replaces it.</summary>
    public void Bind(KeyboardKey key, Action action) => _keys[key] = action;

    public bool IsBound(KeyboardKey key) => _keys.ContainsKey(key);

    /// <summary>Reads this frame's input. While blocked (an overlay captures input) a held press is released and nothing
    /// new reaches the game.</summary>
    public void Poll(PointerRouter? router, bool blocked)
    {
        _events ??= ButtonEvents.Open();
        _changes.Clear();
        _events.Drain(_changes);

        if (blocked)
        {
            ReleaseAll(router);
            if (_changes.Count > 0)
            {
                _buttonDown = _changes[^1];
            }

            _ignoreUntilReleased = _events.Available ? _buttonDown : Raylib.IsMouseButtonDown(MouseButton.Left);
            return;
        }

        PollMouse(router);
        PollTouches(router);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            router?.Enqueue(new PointerEvent(MOUSE, PointerPhase.Wheel, Raylib.GetMousePosition(), wheel));
        }

        foreach (var (key, action) in _keys)
        {
            if (Raylib.IsKeyPressed(key))
            {
                action();
            }
        }
    }

    public void Dispose()
    {
        _events?.Dispose();
        _events = null;
    }

    private void PollMouse(PointerRouter? router)
    {
        if (_events is { Available: true })
        {
            PollButtonEvents(router);
            return;
        }

        var pos = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_ignoreUntilReleased)
        {
            _ignoreUntilReleased = down;
            _mouse = pos;
            return;
        }
        if (down && !_mouseDown)
        {
            router?.Enqueue(new PointerEvent(MOUSE, PointerPhase.Down, pos));
        }
        else if (down && pos != _mouse)
        {
            router?.Enqueue(new PointerEvent(MOUSE, PointerPhase.Move, pos));
        }
        else if (!down && _mouseDown)
        {
            router?.Enqueue(new PointerEvent(MOUSE, PointerPhase.Up, pos));
        }

        _mouseDown = down;
        _mouse = pos;
    }

    /// <summary>Every press and release of the frame, in order, at the pointer's position; a press that starts away
    /// from the window is not the game's.</summary>
    private void PollButtonEvents(PointerRouter? router)
    {
        var pos = Raylib.GetMousePosition();
        if (_mouseDown && pos != _mouse)
        {
            router?.Enqueue(new PointerEvent(MOUSE, PointerPhase.Move, pos));
        }

        // The window's pointer position is from its last look at its events, which may predate a move made just
        // before these presses; the server's is current.
        var onWindow = Raylib.IsCursorOnScreen();
        if (_changes.Count > 0 && _events!.TryPointer(out var screen))
        {
            var at = screen - Raylib.GetWindowPosition();
            onWindow = at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
            if (onWindow)
            {
                pos = at;
            }
        }

        foreach (var pressed in _changes)
        {
            _buttonDown = pressed;
            if (_ignoreUntilReleased)
            {
                _ignoreUntilReleased = pressed;
                continue;
            }

            if (pressed && !_mouseDown && onWindow)
            {
                router?.Enqueue(new PointerEvent(MOUSE, PointerPhase.Down, pos));
                _mouseDown = true;
            }
            else if (!pressed && _mouseDown)
            {
                router?.Enqueue(new PointerEvent(MOUSE, PointerPhase.Up, pos));
                _mouseDown = false;
            }
        }

        _mouse = pos;
    }

    /// <summary>The first touch arrives as the mouse; further fingers come as pointers of their own.</summary>
    private void PollTouches(PointerRouter? router)
    {
        var count = Raylib.GetTouchPointCount();
        _gone.Clear();
        _gone.AddRange(_touches.Keys);
        for (var i = 1; i < count; i++)
        {
            var id = TOUCH_BASE + Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i);
            _gone.Remove(id);
            if (!_touches.TryGetValue(id, out var last))
            {
                router?.Enqueue(new PointerEvent(id, PointerPhase.Down, pos));
            }
            else if (last != pos)
            {
                router?.Enqueue(new PointerEvent(id, PointerPhase.Move, pos));
            }

            _touches[id] = pos;
        }

        foreach (var id in _gone)
        {
            router?.Enqueue(new PointerEvent(id, PointerPhase.Up, _touches[id]));
            _touches.Remove(id);
        }
    }

    private void ReleaseAll(PointerRouter? router)
    {
        if (_mouseDown)
        {
            router?.Enqueue(new PointerEvent(MOUSE, PointerPhase.Up, _mouse));
            _mouseDown = false;
        }

        foreach (var (id, pos) in _touches)
        {
            router?.Enqueue(new PointerEvent(id, PointerPhase.Up, pos));
        }

        _touches.Clear();
    }
}
