/*
 * Tests how UiLayerSplit sorts draw items into cached layers and items drawn straight, and how
 * UiRenderer computes screen bounds. The split remembers items between calls, so each layer test
 * feeds one instance the same list frame after frame and reads bCached and layer back from the
 * list. An item given a new hash every frame stays live, while one whose hash stands still
 * settles. Signatures tell whether a layer's contents have changed.
 */
using System.Numerics;
using Delvora.Desktop.UI;
using Delvora.Engine.UI;
using Raylib_cs;
using Image = Delvora.Engine.UI.Image;

namespace Delvora.Desktop.Tests;

public class UiLayerSplitTests
{
    private static UiDrawItem Item(Graphic g, int hash, float x, float y, float w = 10f, float h = 10f) =>
        new() { graphic = g, hash = hash, bounds = new Rectangle(x, y, w, h) };

    /// <summary>
    /// Runs Split on unchanged items at a fixed size and returns the last signature, or 0 when
    /// count is 0.
    /// </summary>
    private static int Frames(UiLayerSplit split, List<UiDrawItem> items, int count, bool enabled = true)
    {
        var signature = 0;
        for (var i = 0; i < count; i++)
        {
            signature = split.Split(items, enabled, 100, 100);
        }

        return signature;
    }

    [Fact]
    public void SettledItemsJoinTheLayerAndChangingOnesStayOut()
    {
        var split = new UiLayerSplit();
        Graphic card = new Image(), label = new Text();
        var items = new List<UiDrawItem> { Item(card, 1, 0, 0), Item(label, 0, 50, 50) };
        // The first call only gets to know the card. STABLE_FRAMES unchanged calls must follow, so
        // it is cached exactly when f reaches that number and not a frame earlier.
        for (var f = 0; f <= UiLayerSplit.STABLE_FRAMES; f++)
        {
            items[1] = items[1] with { hash = f };
            split.Split(items, true, 100, 100);
            Assert.Equal(f == UiLayerSplit.STABLE_FRAMES, items[0].bCached);
        }

        Assert.True(items[0].bCached);
        Assert.False(items[1].bCached);

        // A change takes it out at once; it comes back only after settling again.
        items[0] = items[0] with { hash = 2 };
        split.Split(items, true, 100, 100);
        Assert.False(items[0].bCached);
        // The call above already saw the new hash, so STABLE_FRAMES further calls are just enough.
        Frames(split, items, UiLayerSplit.STABLE_FRAMES);
        Assert.True(items[0].bCached);
        // Switching the split off takes even a settled item out in that same call.
        Frames(split, items, 1, enabled: false);
        Assert.False(items[0].bCached);
    }

    /// <summary>A settled item over a live one goes to the next layer, which is laid after the live one; items that
    /// touch nothing live since their layer began stay in it whatever their order.</summary>
    [Fact]
    public void ItemsOverALiveOneStartTheNextLayer()
    {
        var split = new UiLayerSplit();
        Graphic live = new Text(), over = new Image(), overOver = new Image(), apart = new Image(), under = new Image();
        // The live item spans 5 to 15 on both axes. The one at 12 overlaps it and so opens layer
        // 1; the one at 20 touches only that item, and the one at 60 touches nothing, so both stay
        // in layer 1.
        var items = new List<UiDrawItem>
        {
            Item(under, 1, 0, 0, 30, 30),
            Item(live, 0, 5, 5),
            Item(over, 1, 12, 12),
            Item(overOver, 1, 20, 20),
            Item(apart, 1, 60, 60),
        };
        for (var f = 0; f < UiLayerSplit.STABLE_FRAMES + 2; f++)
        {
            items[1] = items[1] with { hash = f };
            split.Split(items, true, 100, 100);
        }

        Assert.Equal([true, false, true, true, true], items.Select(i => i.bCached));
        Assert.Equal([0, 1, 1, 1], items.Where(i => i.bCached).Select(i => i.layer));
        Assert.Equal(2, split.LayerCount);
    }

    /// <summary>Past the last layer a settled item over a live one is drawn straight, and so is everything settled
    /// that lies over it after that.</summary>
    [Fact]
    public void PastTheLastLayerItemsOverLiveOnesAreDrawnStraight()
    {
        var split = new UiLayerSplit();
        var items = new List<UiDrawItem>();
        // Image k spans k*10 to k*10+15 and text k spans k*10+5 to k*10+15, so each image overlaps
        // the live text before it by 5 and needs a new layer. The bound is inclusive, which gives
        // one image more than there are layers.
        for (var k = 0; k <= UiLayerSplit.MAX_LAYERS; k++)
        {
            items.Add(Item(new Image(), 1, k * 10, 0, 15, 10));
            items.Add(Item(new Text(), 0, k * 10 + 5, 0));
        }

        // This one lies over both the last live text and the image that got no layer.
        items.Add(Item(new Image(), 1, UiLayerSplit.MAX_LAYERS * 10 + 8, 0));
        for (var f = 0; f < UiLayerSplit.STABLE_FRAMES + 2; f++)
        {
            // Texts sit at the odd indexes and images at the even ones, which the selection of
            // settled items below relies on.
            for (var i = 1; i < items.Count; i += 2)
            {
                items[i] = items[i] with { hash = f };
            }

            split.Split(items, true, 100, 100);
        }

        var settled = items.Where((_, i) => i % 2 == 0).ToList();
        Assert.Equal(Enumerable.Range(0, UiLayerSplit.MAX_LAYERS), settled.Take(UiLayerSplit.MAX_LAYERS).Select(i => i.layer));
        Assert.All(settled.Take(UiLayerSplit.MAX_LAYERS), i => Assert.True(i.bCached));
        Assert.All(settled.Skip(UiLayerSplit.MAX_LAYERS), i => Assert.False(i.bCached));
        Assert.Equal(UiLayerSplit.MAX_LAYERS, split.LayerCount);
    }

    /// <summary>Each layer's signature follows its own contents only, so a change in one redraws that one alone.</summary>
    [Fact]
    public void EachLayerHasItsOwnSignature()
    {
        var split = new UiLayerSplit();
        // The second image overlaps the live text, so it lands in layer 1 while the first is in
        // layer 0.
        var items = new List<UiDrawItem>
        {
            Item(new Image(), 1, 0, 0, 20, 20),
            Item(new Text(), 0, 5, 5),
            Item(new Image(), 1, 8, 8),
        };
        void Settle()
        {
            for (var f = 0; f < UiLayerSplit.STABLE_FRAMES + 2; f++)
            {
                items[1] = items[1] with { hash = f };
                split.Split(items, true, 100, 100);
            }
        }

        Settle();
        var (first, second) = (split.Signature(0), split.Signature(1));
        items[2] = items[2] with { hash = 7 };
        // The new hash drops the image from its layer, so it must settle again; otherwise the
        // signature could differ merely because the image is absent.
        Settle();
        Assert.Equal(first, split.Signature(0));
        Assert.NotEqual(second, split.Signature(1));
    }

    [Fact]
    public void SignatureFollowsTheCachedContentsAndTheSize()
    {
        var split = new UiLayerSplit();
        var items = new List<UiDrawItem> { Item(new Image(), 1, 0, 0), Item(new Image(), 2, 50, 50) };
        // One call to meet the items plus STABLE_FRAMES unchanged ones.
        var settled = Frames(split, items, UiLayerSplit.STABLE_FRAMES + 1);
        Assert.Equal(settled, Frames(split, items, 5));
        // Same items, but the height goes from 100 to 120.
        Assert.NotEqual(settled, split.Split(items, true, 100, 120));

        // An item hidden for a frame comes back as new: the layer is redrawn without it, then with it.
        var shown = items[1];
        items.RemoveAt(1);
        var without = Frames(split, items, 1);
        Assert.NotEqual(settled, without);
        items.Add(shown);
        Assert.Equal(without, Frames(split, items, 1));
        Assert.False(items[1].bCached);
        // The signature returns to its earlier value, so it depends on what the layer holds and
        // not on how it got there.
        Assert.Equal(settled, Frames(split, items, UiLayerSplit.STABLE_FRAMES));
    }

    /// <summary>
    /// The 20 x 10 box at 100,200 gains a margin of 1 on each side: 99,199 and 22 x 12. Turned by
    /// 90 degrees it reaches up from y 200 to 180, hence 179. Scaling by 2 and 0.5 gives 40 x 5
    /// before the margin, which is not scaled.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 99f, 199f, 22f, 12f)]
    [InlineData(90f, 1f, 1f, 99f, 179f, 12f, 22f)]
    [InlineData(0f, 2f, 0.5f, 99f, 199f, 42f, 7f)]
    public void ScreenBoundsCoverTheDrawnBox(float angle, float sx, float sy, float x, float y, float w, float h)
    {
        var r = UiRenderer.ScreenBounds(new Vector2(100f, 200f), angle, new Vector2(sx, sy), new Rectangle(0f, 0f, 20f, 10f));
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }
}
