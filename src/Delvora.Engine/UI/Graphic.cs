using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>Something drawn in a UI rectangle on the object.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether a press on it is taken by the UI even when no button is under it (blocking panels).</summary>
    public bool RaycastTarget;
}
