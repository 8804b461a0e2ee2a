using Delvora.Engine.Logging;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>Translates the text widget on its object: the text it holds at creation is the key. When the game later
/// writes another text into the widget, that text becomes the key and is translated in turn (a text without a
/// translation, such as an amount, stays as written).</summary>
public class I18nElement : BaseManager
{
    public bool usingRichText;

    private string _key = "";
    private Text? _text;
    private string? _shown;

    // A text the game wrote (a formatted line, an amount) is looked up without the missing-key error.
    private bool _adopted;

    public string key => _key;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text is null)
        {
            RunContext.Current.Log.Error(I18nResourcesManager.LOG_CATEGORY, "Text component not found for translation");
            return;
        }

        _key = _text.Value;
        UpdateText();
        OMMANAGER.i18nManager?.AddElement(this);
    }

    protected override void LateUpdate()
    {
        if (_text is not null && !ReferenceEquals(_text.Value, _shown))
        {
            _key = _text.Value;
            _adopted = true;
            UpdateText();
        }
    }

    public void UpdateText()
    {
        if (_text is null)
        {
            return;
        }

        var manager = OMMANAGER.i18nManager;
        _shown = manager is null || string.IsNullOrWhiteSpace(_key) ? _key
            : _adopted ? manager.Translate(_key)
            : manager.GetString(_key);
        _text.Value = _shown;
    }

    protected override void OnDestroyNotQuitting() => OMMANAGER.i18nManager?.DelElement(this);
}
