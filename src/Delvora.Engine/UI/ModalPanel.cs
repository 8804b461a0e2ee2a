using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>
/// A screen that sits on its scene's <see cref="ModalStack"/> while it is up, and names what its keys do: Esc runs
/// <see cref="Cancel"/>, Enter runs <see cref="Default"/>, and the other <see cref="Keys"/> (the ones printed on its
/// buttons) run theirs. It is up while its object is shown, and, when <see cref="IsUp"/> is set, while that also says so
/// (a banner that stays shown at zero scale between its appearances).
/// </summary>
public sealed class ModalPanel : Behaviour
{
    /// <summary>Stacking layer: a panel of a higher layer is above every panel of a lower one; within a layer the
    /// panel shown last is on top.</summary>
    public int Layer;

    public Action? Cancel;

    public Action? Default;

    /// <summary>Further keys of the panel, by the character printed on the button they press ('1', ' ').</summary>
    public Dictionary<char, Action> Keys { get; } = [];

    public Func<bool>? IsUp;

    /// <summary>When it last joined the stack, for the order within a layer.</summary>
    internal long Joined { get; set; }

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
