namespace Delvora.Engine.UI;

/// <summary>The listeners of a button's taps, run in the order they were attached.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        _dirty |= _listeners.Remove(listener);
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Runs every listener; one that throws is reported to <paramref name="onError"/> and the rest still run.
    /// Listeners added during the call run from the next tap on.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }

        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
        }
    }
}
