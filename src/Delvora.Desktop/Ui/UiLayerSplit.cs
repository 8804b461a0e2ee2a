using System.Runtime.CompilerServices;
using Delvora.Engine.UI;
using Raylib_cs;

namespace Delvora.Desktop.Ui;

/// <summary>Decides which of the HUD's items go into the cached layer: those that have looked the same for
/// <see cref="STABLE_FRAMES"/> frames and that no item drawn over the cache lies under. An item kept out of the cache is
/// drawn after it, so anything later that it overlaps must be kept out too, or it would end up beneath.</summary>
internal sealed class UiLayerSplit
{
    public const int STABLE_FRAMES = 30;
    private const int PRUNE_EVERY = 600;

    private readonly Dictionary<Graphic, (int Hash, int Stable, long Seen)> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rectangle> _direct = [];
    private readonly List<Graphic> _gone = [];
    private long _frame;

    /// <summary>Marks each item cached or not and returns a signature of the cached layer's contents: the layer must
    /// be drawn again when it differs from the last one.</summary>
    public int Split(List<UiDrawItem> items, bool enabled, int width, int height)
    {
        _frame++;
        _direct.Clear();
        var signature = new HashCode();
        signature.Add(width);
        signature.Add(height);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            var stable = Track(item.graphic, item.hash);
            item.bCached = enabled && stable && !OverlapsDirect(item.bounds);
            if (item.bCached)
            {
                signature.Add(RuntimeHelpers.GetHashCode(item.graphic));
                signature.Add(item.hash);
            }
            else
            {
                _direct.Add(item.bounds);
            }
        }

        if (_frame % PRUNE_EVERY == 0)
        {
            Prune();
        }

        return signature.ToHashCode();
    }

    private bool Track(Graphic graphic, int hash)
    {
        ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_states, graphic, out var existed);
        if (!existed || state.Hash != hash || state.Seen != _frame - 1)
        {
            state = (hash, 0, _frame);
            return false;
        }

        state = (hash, Math.Min(state.Stable + 1, STABLE_FRAMES), _frame);
        return state.Stable >= STABLE_FRAMES;
    }

    private bool OverlapsDirect(Rectangle r)
    {
        foreach (var d in _direct)
        {
            if (r.X < d.X + d.Width && d.X < r.X + r.Width && r.Y < d.Y + d.Height && d.Y < r.Y + r.Height)
            {
                return true;
            }
        }

        return false;
    }

    private void Prune()
    {
        _gone.Clear();
        foreach (var (graphic, state) in _states)
        {
            if (state.Seen < _frame - 1)
            {
                _gone.Add(graphic);
            }
        }

        foreach (var graphic in _gone)
        {
            _states.Remove(graphic);
        }
    }
}
