namespace Delvora.Rewards;

/// <summary>An event that carries one gift; attach <see cref="GiftManager.OnGift"/> to grant what it carries.
/// Listeners run in the order they were attached.</summary>
public sealed class GiftEvent
{
    private readonly List<Action<Gift>> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action<Gift> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<Gift> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener with <paramref name="gift"/>; listeners attached meanwhile wait for the next call.</summary>
    public void Invoke(Gift gift)
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener(gift);
        }
    }
}
