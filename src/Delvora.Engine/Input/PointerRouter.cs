using Delvora.Engine.Scene;

namespace Delvora.Engine.Input;

/// <summary>Delivers pointer events queued by the host at the start of the next frame, before Update. A press goes to
/// the first handler, by priority, that takes it; that handler then receives the pointer's moves and release. A turn of
/// the wheel goes, the same way, to the first handler that takes it where the pointer is.</summary>
public sealed class PointerRouter : ISceneSystem
{
    private readonly List<IPointerHandler> _handlers = [];
    private readonly Dictionary<int, IPointerHandler> _captured = [];
    private readonly Queue<PointerEvent> _queue = new();

    public SystemPhase Phase => SystemPhase.BeforeUpdate;

    public void Register(IPointerHandler handler)
    {
        if (!_handlers.Contains(handler))
        {
            _handlers.Add(handler);
            _handlers.Sort(static (a, b) => a.Priority.CompareTo(b.Priority));
        }
    }

    public void Unregister(IPointerHandler handler)
    {
        _handlers.Remove(handler);
        foreach (var id in _captured.Where(p => p.Value == handler).Select(p => p.Key).ToArray())
        {
            _captured.Remove(id);
        }
    }

    /// <summary>Queues an event for the next frame (thread of the frame loop only).</summary>
    public void Enqueue(PointerEvent e) => _queue.Enqueue(e);

    public void Step(Scene.Scene scene)
    {
        while (_queue.TryDequeue(out var e))
        {
            // One failing handler must not swallow the rest of the frame's events.
            try
            {
                Dispatch(e);
            }
            catch (Exception ex)
            {
                scene.OnException(ex, nameof(PointerRouter));
            }
        }
    }

    /// <summary>Delivers an event now.</summary>
    public void Dispatch(PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Down:
                _captured.Remove(e.PointerId);
                foreach (var handler in _handlers.ToArray())
                {
                    if (handler.OnPointerDown(e))
                    {
                        _captured[e.PointerId] = handler;
                        break;
                    }
                }

                break;
            case PointerPhase.Move:
                if (_captured.TryGetValue(e.PointerId, out var mover))
                {
                    mover.OnPointerMove(e);
                }

                break;
            case PointerPhase.Up:
                if (_captured.Remove(e.PointerId, out var releaser))
                {
                    releaser.OnPointerUp(e);
                }

                break;
            case PointerPhase.Wheel:
                foreach (var handler in _handlers.ToArray())
                {
                    if (handler.OnWheel(e))
                    {
                        break;
                    }
                }

                break;
        }
    }
}
