using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>
/// A screen that sits on its scene's <see cref="ModalStack"/> while it is up, and names what its keys do: Esc runs
/// <see cref="Cancel"/> (or taps <see cref="CancelButton"/>), Enter runs <see cref="Default"/> (or taps
/// <see cref="DefaultButton"/>), the arrow and page keys and the wheel turn its <see cref="Page"/>, the key that opened it
/// (<see cref="OpenKey"/>) closes it as Esc does, and the other <see cref="Keys"/> (the ones printed on its buttons) run
/// theirs. It is up while its object is shown, and, when <see cref="IsUp"/> is set, while that also says so (a banner
/// that stays shown at zero scale between its appearances). A panel built as a template to be copied names its buttons, not actions: a
/// copy's references to its own buttons point into the copy, its actions still act on the template.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    /// <summary>Stacking layer: a panel of a higher layer is above every panel of a lower one; within a layer the
    /// panel shown last is on top.</summary>
    public int Layer;

    public Action? Cancel;

    public Action? Default;

    public Button? CancelButton;

    public Button? DefaultButton;

    /// <summary>Further keys of the panel, by the character printed on the button they press ('1', ' ').</summary>
    public Dictionary<char, Action> Keys { get; } = [];

    public Func<bool>? IsUp;

    /// <summary>Turns the page: -1 back, +1 on; null for a panel of one page.</summary>
    public Action<int>? Page;

    /// <summary>The key of the game that opens the panel ('S'), which closes it again; '\0' for none.</summary>
    public char OpenKey;

    /// <summary>When it last joined the stack, for the order within a layer.</summary>
    internal long Joined { get; set; }

    /// <summary>What Esc does: the cancel action, else a tap on the cancel button; null when neither is set.</summary>
    internal Action? CancelAction => Cancel ?? (CancelButton is { } b ? () => b.Click() : null);

    internal Action? DefaultAction => Default ?? (DefaultButton is { } b ? () => b.Click() : null);

    /// <summary>Whether the panel is on screen now.</summary>
    public bool Up => IsActiveAndEnabled && (IsUp?.Invoke() ?? true);

    /// <summary>Binds <paramref name="key"/> to a tap on <paramref name="button"/>.</summary>
    public ModalPanel Key(char key, Button? button)
    {
        if (button is not null)
        {
            Keys[key] = () => button.Click();
        }

        return this;
    }

    protected internal override void OnEnable() => ModalStack.Of(Scene)?.Join(this);

    protected internal override void OnDisable() => Scene?.GetSystem<ModalStack>()?.Leave(this);
}
