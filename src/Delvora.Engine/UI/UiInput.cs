using System.Numerics;
using Delvora.Engine.Input;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>
/// The canvas's pointer handler (ahead of the game's gestures; a canvas drawn on top is asked first). It takes a press exactly when the
/// topmost UI element under it belongs to a usable button, to a scroll view, or is a blocking graphic; every other
/// press goes on to the next handler. A press released over the same usable button without having turned into a
/// scroll drag is a click. A drag moves the view by the whole way the pointer went, the part before the threshold
/// included, so a quick flick of a frame or two scrolls as far as a slow drag. The wheel scrolls the scroll view under
/// the pointer, or pages the panel under it; over any other widget that takes presses it does nothing.
/// </summary>
public sealed class UiInput(UiCanvas canvas) : IPointerHandler
{
    /// <summary>Screen pixels a pointer may travel before a press on a scroll view becomes a drag.</summary>
    public const float DragThreshold = 14f;

    private int _pointer = -1;
    private Button? _pressed;
    private ScrollRect? _scroll;
    private Vector2 _downPosition;
    private Vector2 _lastPosition;
    private float _lastTime;
    private bool _dragging;

    public int Priority => -canvas.SortOrder;

    public UiCanvas Canvas => canvas;

    public bool OnPointerDown(PointerEvent e) => OnPointerDown(e, null);

    /// <summary>A press that only widgets under <paramref name="within"/> may take (the panel on top of the modal
    /// stack); null: the whole canvas.</summary>
    public bool OnPointerDown(PointerEvent e, GameObject? within)
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return false;
        }

        Cancel();
        var hit = HitTest(e.Position, within);
        if (hit is null)
        {
            return false;
        }

        var button = hit.GetComponentInParent<Button>();
        var usable = button is not null && button.IsUsable;
        var scroll = hit.GetComponentInParent<ScrollRect>();
        var blocking = hit.GetComponent<Graphic>() is { RaycastTarget: true };
        if (!usable && scroll is null && !blocking)
        {
            return false;
        }

        _pointer = e.PointerId;
        _pressed = usable ? button : null;
        if (_pressed is not null)
        {
            _pressed.IsPressed = true;
        }

        _scroll = scroll is { IsActiveAndEnabled: true } ? scroll : null;
        _downPosition = e.Position;
        _lastPosition = e.Position;
        _lastTime = canvas.Scene?.Clock.UnscaledTime ?? 0f;
        _dragging = false;
        return true;
    }

    public void OnPointerMove(PointerEvent e)
    {
        if (e.PointerId != _pointer)
        {
            return;
        }

        if (!_dragging && _scroll is not null && Vector2.Distance(e.Position, _downPosition) > DragThreshold)
        {
            _dragging = true;
            _scroll.BeginDrag();
            _lastPosition = _downPosition;
            if (_pressed is not null)
            {
                _pressed.IsPressed = false;
                _pressed = null;
            }
        }

        var now = canvas.Scene?.Clock.UnscaledTime ?? 0f;
        if (_dragging && _scroll is not null)
        {
            _scroll.Drag((e.Position.X - _lastPosition.X) / canvas.ScaleFactor, now - _lastTime);
        }
        else if (_pressed is not null)
        {
            _pressed.IsPressed = Owns(HitTest(e.Position), _pressed);
        }

        _lastPosition = e.Position;
        _lastTime = now;
    }

    public void OnPointerUp(PointerEvent e) => OnPointerUp(e, null);

    public void OnPointerUp(PointerEvent e, GameObject? within)
    {
        if (e.PointerId != _pointer)
        {
            return;
        }

        if (e.Position != _lastPosition)
        {
            // Where the release is reported apart from the last move, the way between them is part of the drag.
            OnPointerMove(e with { Phase = PointerPhase.Move });
        }

        var button = _pressed;
        var scroll = _dragging ? _scroll : null;
        Cancel();
        scroll?.EndDrag();
        if (button is not null && Owns(HitTest(e.Position, within), button))
        {
            button.Click();
        }
    }

    public bool OnWheel(PointerEvent e) => OnWheel(e, null);

    /// <summary>A turn of the wheel over the canvas (over <paramref name="within"/> alone when it is given): true when
    /// a widget under the pointer took it.</summary>
    public bool OnWheel(PointerEvent e, GameObject? within)
    {
        if (!canvas.IsActiveAndEnabled || e.Wheel == 0f || HitTest(e.Position, within) is not { } hit)
        {
            return false;
        }

        if (hit.GetComponentInParent<ScrollRect>() is { IsActiveAndEnabled: true } scroll)
        {
            scroll.Wheel(e.Wheel);
            return true;
        }

        if (hit.GetComponentInParent<ModalPanel>() is { Page: { } page })
        {
            page(e.Wheel > 0f ? -1 : 1);
            return true;
        }

        return hit.GetComponent<Graphic>() is { RaycastTarget: true } || hit.GetComponentInParent<Button>() is not null;
    }

    /// <summary>Forgets the press in progress (the canvas was disabled, or a new press began).</summary>
    public void Cancel()
    {
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
        }

        _scroll?.EndDrag();
        _pressed = null;
        _scroll = null;
        _dragging = false;
        _pointer = -1;
    }

    /// <summary>The topmost shown UI object under the screen point that is a button or a raycast-target graphic,
    /// looked for under <paramref name="within"/> only when it is given.</summary>
    public GameObject? HitTest(Vector2 screenPosition, GameObject? within = null)
    {
        var point = canvas.ScreenToCanvas(screenPosition);
        GameObject? top = null;
        if (within is not null && within != canvas.GameObject)
        {
            Visit(within.Transform, point, ref top);
            return top;
        }

        var t = canvas.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), point, ref top);
        }

        return top;
    }

    private static bool Owns(GameObject? hit, Button button) =>
        hit is not null && ReferenceEquals(hit.GetComponentInParent<Button>(), button);

    private static void Visit(Transform t, Vector2 point, ref GameObject? top)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }

        var rect = go.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var inside = rect.ContainsCanvasPoint(point);
        if (inside && (go.GetComponent<Graphic>() is { RaycastTarget: true } || go.GetComponent<Button>() is not null))
        {
            top = go;
        }

        // A scroll view clips its children: nothing of them outside it can be hit.
        if (!inside && go.GetComponent<ScrollRect>() is not null)
        {
            return;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), point, ref top);
        }
    }
}
