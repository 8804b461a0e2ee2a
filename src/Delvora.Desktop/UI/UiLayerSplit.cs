using System.Runtime.CompilerServices;
using Delvora.Engine.UI;
using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>Decides which of the HUD's items go into cached layers: those that have looked the same for
/// <see cref="STABLE_FRAMES"/> frames. Items drawn straight (the changing ones) lie between the layers in drawing
/// order: a settled item that lies over one drawn straight since its layer began starts the next layer (a panel opened
/// over live counters), so that nothing ends up beneath what it was drawn over. Past <see cref="MAX_LAYERS"/> such
/// items are drawn straight too.</summary>
internal sealed class UiLayerSplit
{
    public const int STABLE_FRAMES = 30;
    public const int MAX_LAYERS = 3;
    private const int PRUNE_EVERY = 600;

    private readonly Dictionary<Graphic, (int Hash, int Stable, long Seen)> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rectangle> _direct = [];
    private readonly int[] _signatures = new int[MAX_LAYERS];
    private readonly List<Graphic> _gone = [];
    private long _frame;

    /// <summary>Layers in use after the last <see cref="Split"/>.</summary>
    public int LayerCount { get; private set; }

    /// <summary>A signature of layer <paramref name="layer"/>'s contents: it must be drawn again when this differs
    /// from the last one it was drawn with.</summary>
    public int Signature(int layer) => _signatures[layer];

    /// <summary>Marks each item cached (with its layer) or not and returns a signature of all the layers' contents.</summary>
    public int Split(List<UiDrawItem> items, bool enabled, int width, int height)
    {
        _frame++;
        _direct.Clear();
        var layer = -1;
        var signature = new HashCode();
        var all = new HashCode();
        all.Add(width);
        all.Add(height);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            item.bCached = Track(item.graphic, item.hash) && enabled;
            // A layer is laid over the screen where its first item falls: what was drawn straight before that lies
            // beneath it, what is drawn straight after it must not lie under any later item of the same layer.
            if (item.bCached && (layer < 0 || OverlapsDirect(item.bounds)))
            {
                if (layer + 1 < MAX_LAYERS)
                {
                    if (layer >= 0)
                    {
                        all.Add(_signatures[layer] = signature.ToHashCode());
                    }

                    signature = default;
                    signature.Add(++layer);
                    _direct.Clear();
                }
                else
                {
                    item.bCached = false;
                }
            }

            if (item.bCached)
            {
                item.layer = layer;
                signature.Add(RuntimeHelpers.GetHashCode(item.graphic));
                signature.Add(item.hash);
            }
            else
            {
                _direct.Add(item.bounds);
            }
        }

        if (layer >= 0)
        {
            all.Add(_signatures[layer] = signature.ToHashCode());
        }

        LayerCount = layer + 1;
        if (_frame % PRUNE_EVERY == 0)
        {
            Prune();
        }

        return all.ToHashCode();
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
