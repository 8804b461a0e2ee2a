using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>A tappable widget. It takes taps while it is interactable, enabled and shown; its look follows the
/// state (the renderer dims the whole button while it cannot be used and darkens it while pressed).</summary>
public sealed class Button : Behaviour
{
    public bool Interactable = true;

    public ClickEvent OnClick = new();

    public Color PressedTint = new(0.82f, 0.82f, 0.82f);

    public Color DisabledTint = new(0.55f, 0.55f, 0.6f, 0.85f);

    /// <summary>Set by the input while a press that started on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a tap reaches the listeners right now.</summary>
    public bool IsUsable => Interactable && Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Delivers a tap: runs the listeners if the button is usable.</summary>
    public bool Click()
    {
        if (!IsUsable)
        {
            return false;
        }

        OnClick.Invoke(e => Scene?.Log.Error("UI", $"{GameObject.Name} click listener: {e}"));
        return true;
    }
}
