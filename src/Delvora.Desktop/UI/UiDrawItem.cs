using System.Numerics;
using Delvora.Engine.UI;
using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>One image or label of the HUD as the frame draws it: where (its rlgl space), how (tint, clip), the screen
/// rectangle it can touch, and a hash of everything that shapes its pixels.</summary>
internal struct UiDrawItem
{
    public Graphic graphic;
    public Vector2 pivot;
    public float angle;
    public Vector2 scale;
    public Rectangle box;
    public Vector4 tint;
    /// <summary>Index of its clip in the frame's clip list, or -1.</summary>
    public int scissor;
    public Rectangle bounds;
    public int hash;
    /// <summary>Drawn into a cached layer rather than straight to the screen.</summary>
    public bool bCached;
    /// <summary>Which cached layer, when <see cref="bCached"/>: layers are laid over the screen in order, each where its
    /// first item falls among the items drawn straight.</summary>
    public int layer;
    /// <summary>A label's text as it was laid out.</summary>
    public string? label;
    public FontFace? face;
    public Vector2 textAt;
    public float textSize;
    public float textSpacing;
}
