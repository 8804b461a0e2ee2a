using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The interface language: chosen once from the system language, stepped by the settings panel's language
/// button, and applied to every registered text widget.</summary>
public class I18nManager : BaseManager
{
    public const string DEFAULT_LANGUAGE = "EN";

    /// <summary>Key of each table's own name for its language, shown on the language button.</summary>
    public const string LANGUAGE_NAME = "LANGUAGE_NAME";

    private static readonly Dictionary<string, string> SystemLanguages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Afrikaans"] = "AF",
        ["Arabic"] = "AR",
        ["Basque"] = "ES",
        ["Belarusian"] = "RU",
        ["Bulgarian"] = "BG",
        ["Catalan"] = "ES",
        ["Chinese"] = "ZH",
        ["ChineseSimplified"] = "ZH",
        ["ChineseTraditional"] = "ZH",
        ["Czech"] = "CS",
        ["Danish"] = "DA",
        ["Dutch"] = "NL",
        ["English"] = "EN",
        ["Estonian"] = "ET",
        ["Faroese"] = "FO",
        ["Finnish"] = "FI",
        ["French"] = "FR",
        ["German"] = "DE",
        ["Greek"] = "EL",
        ["Hebrew"] = "IW",
        ["Hungarian"] = "HU",
        ["Icelandic"] = "IS",
        ["Indonesian"] = "IN",
        ["Italian"] = "IT",
        ["Japanese"] = "JA",
        ["Korean"] = "KO",
        ["Latvian"] = "LV",
        ["Lithuanian"] = "LT",
        ["Norwegian"] = "NO",
        ["Polish"] = "PL",
        ["Portuguese"] = "PT",
        ["Romanian"] = "RO",
        ["Russian"] = "RU",
        ["SerboCroatian"] = "SH",
        ["Slovak"] = "SK",
        ["Slovenian"] = "SL",
        ["Spanish"] = "ES",
        ["Swedish"] = "SV",
        ["Thai"] = "TH",
        ["Turkish"] = "TR",
        ["Ukrainian"] = "RU",
        ["Vietnamese"] = "VI",
    };

    public I18nResourcesManager i18NResourcesManager = null!;

    public event Action? onChange;

    private readonly List<I18nElement> _elements = [];

    protected override void Awake()
    {
        OMMANAGER.i18nManager = this;

        InitLanguage();
    }

    /// <summary>The language code of a system language's English name ("French" gives "FR"; anything unknown "EN").</summary>
    public static string CodeOf(string? systemLanguage)
    {
        var name = (systemLanguage ?? "").Replace(" ", "", StringComparison.Ordinal)
            .Replace("-", "", StringComparison.Ordinal);
        var paren = name.IndexOf('(', StringComparison.Ordinal);
        if (paren > 0)
        {
            name = name[..paren];
        }

        return SystemLanguages.GetValueOrDefault(name, DEFAULT_LANGUAGE);
    }

    public void InitLanguage()
    {
        var data = OMMANAGER.dataManager;
        if (data is null || data.HasLanguage())
        {
            return;
        }

        data.SetLanguage(CodeOf(RunContext.Current.Platform?.SystemLanguage));
    }

    /// <summary>The codes of the offered languages, in load order.</summary>
    public IReadOnlyList<string> GetLanguages() => i18NResourcesManager?.languages ?? [];

    public int languageCount => GetLanguages().Count;

    public string GetLanguage()
    {
        var stored = StoredLanguage;
        return i18NResourcesManager?.GetStrings(stored) is not null ? stored : DEFAULT_LANGUAGE;
    }

    public string GetString(string key)
    {
        var text = i18NResourcesManager?.GetString(key, StoredLanguage);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>The translation of a text the code builds, or the text itself when there is none (nothing logged).</summary>
    public string Translate(string key) =>
        i18NResourcesManager?.Find(key, StoredLanguage) is { Length: > 0 } text ? text : key;

    /// <summary>The run's translation of a text the code builds (a format pattern is translated before it is filled);
    /// the text itself in a run without services (a detached one).</summary>
    public static string Tr(string key) =>
        RunContext.Current.TryGetServicesRoot(out var root) ? root.i18nManager?.Translate(key) ?? key : key;

    /// <summary>The translation of a counted text in the form <paramref name="count"/> takes in the current language
    /// (see <see cref="PluralRules"/>); the plain key's translation where the table has no such form.</summary>
    public string TranslateCount(string key, double count)
    {
        var lang = GetLanguage();
        var form = PluralRules.FormOf(lang, count);
        return form != PluralRules.Form.Other && i18NResourcesManager?.Find(PluralRules.KeyOf(key, form), lang) is { Length: > 0 } text
            ? text
            : Translate(key);
    }

    /// <summary>The run's <see cref="TranslateCount"/>; the key itself in a run without services.</summary>
    public static string TrCount(string key, double count) =>
        RunContext.Current.TryGetServicesRoot(out var root) && root.i18nManager is { } manager ? manager.TranslateCount(key, count)
        : key;

    public static string TrCount(string key, Amount count) => TrCount(key, count.ToDouble());

    /// <summary>The language's own name, or its code.</summary>
    public string GetLanguageName(string lang) => i18NResourcesManager?.Find(LANGUAGE_NAME, lang) ?? lang;

    public void SetLanguage(string lang) => OMMANAGER.dataManager?.SetLanguage(lang);

    public void NextLanguages()
    {
        var codes = GetLanguages();
        if (codes.Count == 0)
        {
            return;
        }

        var index = -1;
        var current = GetLanguage();
        for (var i = 0; i < codes.Count; i++)
        {
            if (codes[i] == current)
            {
                index = i;
                break;
            }
        }

        SetLanguage(codes[(index + 1) % codes.Count]);
        foreach (var element in _elements.ToArray())
        {
            element.UpdateText();
        }

        onChange?.Invoke();
    }

    public string? GetCurrentStrite() => i18NResourcesManager?.GetSprite(GetLanguage());

    public void AddElement(I18nElement element)
    {
        if (!_elements.Contains(element))
        {
            _elements.Add(element);
        }
    }

    public void DelElement(I18nElement element) => _elements.Remove(element);

    private string StoredLanguage => OMMANAGER.dataManager?.GetLanguage() ?? DEFAULT_LANGUAGE;
}
