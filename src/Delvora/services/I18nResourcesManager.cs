using System.Text;
using System.Text.Json;
using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The language tables: every JSON object under resources/I18n (named by language code, in ordinal name
/// order), each completed with the entries of its I18nBase table that it lacks. A table that is not JSON, or whose
/// letters the font cannot draw, is left out with one log line; an entry that is not a text is skipped.</summary>
public class I18nResourcesManager : BaseManager
{
    public const string FOLDER = "I18n";
    public const string BASE_FOLDER = "I18nBase";
    public const string SPRITES = "Sprites/I18n/";
    public const string LOG_CATEGORY = "I18n";

    /// <summary>
    /// Codes are matched by exact case: "fr" does not find the table "FR".
    /// </summary>
    public Dictionary<string, Dictionary<string, string>> i18ns = new(StringComparer.Ordinal);

    /// <summary>The font's letters; none offers every table.</summary>
    public IGlyphCoverage? glyphs;

    /// <summary>
    /// Kept beside i18ns because a Dictionary promises no enumeration order, and the language
    /// button steps through the codes by index.
    /// </summary>
    private readonly List<string> _order = [];
    /// <summary>
    /// A null value records that the image was looked for and not found.
    /// </summary>
    private readonly Dictionary<string, string?> _sprites = new(StringComparer.Ordinal);

    /// <summary>The language codes in load order.</summary>
    public IReadOnlyList<string> languages => _order;

    protected override void Awake() => Load();

    public void Load()
    {
        i18ns.Clear();
        _order.Clear();
        var resources = RunContext.Current.Resources;
        if (resources is null)
        {
            return;
        }

        foreach (var (code, asset) in resources.LoadFolder<Engine.Resources.TextAsset>(FOLDER))
        {
            var table = Parse(FOLDER + "/" + code, asset.Text);
            if (table is null)
            {
                continue;
            }

            if (resources.Load<Engine.Resources.TextAsset>(BASE_FOLDER + "/" + code) is { } baseAsset
                && Parse(BASE_FOLDER + "/" + code, baseAsset.Text) is { } baseTable)
            {
                foreach (var (key, value) in baseTable)
                {
                    table.TryAdd(key, value);
                }
            }

            if (MissingGlyph(table) is { } missing)
            {
                RunContext.Current.Log.Warning(LOG_CATEGORY,
                    $"language {code} is not offered: the font has no letter U+{missing:X4}");
                continue;
            }

            i18ns[code] = table;
            _order.Add(code);
        }
    }

    public Dictionary<string, string>? GetStrings(string lang) => i18ns.GetValueOrDefault(lang);

    public string GetString(string key, string lang)
    {
        if (!i18ns.TryGetValue(lang, out var table))
        {
            return key;
        }

        if (table.TryGetValue(key, out var text))
        {
            return text;
        }

        if (table.Count > 0)
        {
            RunContext.Current.Log.Error(LOG_CATEGORY, "[OMManager.i18nManager] Couldn't find the " +
                (OMMANAGER.dataManager?.GetLanguage() ?? lang) + " translation for \"" + key + "\"");
        }

        return key;
    }

    /// <summary>The translation, or null when the language has no table or the table no such key (nothing logged).</summary>
    public string? Find(string key, string lang) =>
        i18ns.TryGetValue(lang, out var table) && table.TryGetValue(key, out var text) ? text : null;

    /// <summary>The sprite name of the language's flag, or null (logged once) when its image is missing.</summary>
    public string? GetSprite(string lang)
    {
        if (_sprites.TryGetValue(lang, out var cached))
        {
            return cached;
        }

        var path = SPRITES + lang;
        var full = RunContext.Current.Resources?.Resolve(path + ".png");
        string? sprite = full is not null && File.Exists(full) ? path : null;
        if (sprite is null)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, $"no flag image {path}.png: the language button shows its name only");
        }

        _sprites[lang] = sprite;
        return sprite;
    }

    private static Dictionary<string, string>? Parse(string name, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            RunContext.Current.Log.Error(LOG_CATEGORY, $"language table {name} is not JSON ({e.Message}): left out");
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                RunContext.Current.Log.Error(LOG_CATEGORY, $"language table {name} is not a JSON object: left out");
                return null;
            }

            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            var skipped = new List<string>();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String)
                {
                    table[member.Name] = member.Value.GetString()!;
                }
                else
                {
                    skipped.Add(member.Name);
                }
            }

            if (skipped.Count > 0)
            {
                RunContext.Current.Log.Error(LOG_CATEGORY,
                    $"language table {name}: entries that are not texts are skipped: {string.Join(", ", skipped)}");
            }

            return table;
        }
    }

    /// <summary>
    /// Gives the code point of the first letter found that the font cannot draw, or null when the
    /// table can be shown.
    /// </summary>
    private int? MissingGlyph(Dictionary<string, string> table)
    {
        if (glyphs is null)
        {
            return null;
        }

        foreach (var text in table.Values)
        {
            // Runes join surrogate pairs, so a character above U+FFFF is tested as one code point
            // and not as two halves.
            foreach (var rune in text.EnumerateRunes())
            {
                // Control characters such as a line break need no glyph and must not exclude a
                // language.
                if (!Rune.IsControl(rune) && !glyphs.Covers(rune.Value))
                {
                    return rune.Value;
                }
            }
        }

        return null;
    }
}
