namespace Delvora.Engine.Rendering;

/// <summary>The renderers of a scene that are active and enabled, kept up to date by their OnEnable and OnDisable
/// so that drawing needs no walk of the scene. Order is not kept.</summary>
public sealed class RendererSet
{
    private Renderer[] _items = new Renderer[256];

    public int Count { get; private set; }

    /// <summary>Bumped on every add and remove.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Renderer> Items => _items.AsSpan(0, Count);

    internal void Add(Renderer r)
    {
        if (Holds(r))
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        r.SetSlot = Count;
        _items[Count++] = r;
        Version++;
    }

    internal void Remove(Renderer r)
    {
        if (!Holds(r))
        {
            return;
        }

        var slot = r.SetSlot;
        var last = _items[--Count];
        _items[slot] = last;
        last.SetSlot = slot;
        _items[Count] = null!;
        r.SetSlot = -1;
        Version++;
    }

    private bool Holds(Renderer r) => r.SetSlot >= 0 && r.SetSlot < Count && ReferenceEquals(_items[r.SetSlot], r);
}
