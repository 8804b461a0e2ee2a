using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Expedition;

/// <summary>The settings panel's number notation: the button shows the chosen notation, in the current language, and
/// a press moves on to the next one.</summary>
public class NotationChoice : OMBehaviour
{
    public const string CAPTION = "Numbers";

    public Button? bt;
    public Text? tValue;

    private string? _language;

    protected override void Start() => bt?.OnClick.AddListener(() =>
    {
        NumberFormat.Cycle();
        Refresh();
    });

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    // The language can change while the settings panel is open.
    protected override void Update()
    {
        if (OMMANAGER.i18nManager?.GetLanguage() != _language)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        _language = OMMANAGER.i18nManager?.GetLanguage();
        if (tValue is not null)
        {
            tValue.Value = I18nManager.Tr(NumberFormat.Names[(int)NumberFormat.Current]) + "  ("
                + NumberFormat.Short(1_234_000_000_000_000_000UL) + ")";
        }
    }
}
