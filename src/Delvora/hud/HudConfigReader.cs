/*
 * Turns the upgrade bar's JSON text into a HudConfig, going through a node tree instead of
 * deserializing the whole document at once. Load fetches the text and passes it to Parse, which
 * walks the tabs and their buttons and has Fill copy each object's values by reflection. Null
 * comes back only for missing text or malformed JSON; well-formed JSON without a list of tabs
 * gives a config with no tabs added.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Delvora.Engine.Logging;
using Delvora.Engine.Resources;

namespace Delvora.Hud;

/// <summary>Reads buttons.json value by value, so that one wrongly typed value costs only itself: it keeps its
/// default (with a log line) and every other value, button and tab stands.</summary>
public static class HudConfigReader
{
    public const string LOG_CATEGORY = "HUD";

    /// <summary>The configuration at <paramref name="path"/>, or null when the file is missing or is not JSON at all.</summary>
    public static HudConfig? Load(ResourceStore resources, string path, ILog log)
    {
        var text = resources.Load<TextAsset>(path);
        // The store is asked for the path without an extension; ".json" is added only to name the
        // source in log lines.
        return text is null ? null : Parse(text.Text, path + ".json", log);
    }

    public static HudConfig? Parse(string json, string source, ILog log)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, new JsonNodeOptions { PropertyNameCaseInsensitive = true },
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Warning(LOG_CATEGORY, $"{source}: malformed JSON: {e.Message}");
            return null;
        }

        var config = new HudConfig();
        // A root that is the JSON literal null parses to a null node and ends up here as well.
        if (root is not JsonObject top || Member(top, "tabs") is not JsonArray tabs)
        {
            log.Warning(LOG_CATEGORY, $"{source}: no list of tabs");
            return config;
        }

        for (var t = 0; t < tabs.Count; t++)
        {
            // t counts skipped entries too, so the logged number is the zero-based place in the
            // JSON, which can be higher than the tab's index in config.tabs.
            if (tabs[t] is not JsonObject tabNode)
            {
                log.Warning(LOG_CATEGORY, $"{source}: tab {t} is not an object; left out");
                continue;
            }

            // The buttons are skipped here and read one by one below; deserialized as one value, a
            // single bad button would cost the tab its whole list.
            var tab = Fill(new TabConfig(), tabNode, $"{source}: tab {t}", log, skip: "buttons");
            config.tabs.Add(tab);
            if (Member(tabNode, "buttons") is not JsonArray buttons)
            {
                continue;
            }

            for (var b = 0; b < buttons.Count; b++)
            {
                // Uses tab.name, so the tab has to be filled before this point.
                var where = $"{source}: tab {t} ({tab.name}) button {b}";
                if (buttons[b] is JsonObject buttonNode)
                {
                    tab.buttons.Add(Fill(new ButtonConfig(), buttonNode, where, log));
                }
                else
                {
                    log.Warning(LOG_CATEGORY, $"{where} is not an object; left out");
                }
            }
        }

        return config;
    }

    /// <summary>
    /// Null means either that no member has the name or that its value is JSON null, because the
    /// default pair also has a null Value. Case is ignored, and the first match in document order
    /// wins.
    /// </summary>
    private static JsonNode? Member(JsonObject node, string name) =>
        node.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>Sets each property of <paramref name="target"/> from the member of the same name; a member that does
    /// not read as the property's type leaves its default.</summary>
    private static T Fill<T>(T target, JsonObject node, string where, ILog log, string? skip = null) where T : class
    {
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An absent or null member keeps the default without a log line; only a value of the
            // wrong type is reported.
            if (!property.CanWrite || property.Name == skip || Member(node, property.Name) is not { } value)
            {
                continue;
            }

            try
            {
                // Deserialize throws before SetValue runs, so after a failure the property still
                // holds its default, which the warning then reads back. Text such as "abc" for an
                // int property takes that path, and the loop goes on with the next property.
                property.SetValue(target, value.Deserialize(property.PropertyType, ResourceStore.JsonOptions));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException
                                          or FormatException)
            {
                log.Warning(LOG_CATEGORY, $"{where}: \"{property.Name}\" is {value.ToJsonString()}, not a " +
                    $"{TypeName(property.PropertyType)}; its default {property.GetValue(target)} is used");
            }
        }

        return target;
    }

    /// <summary>
    /// Wording for Fill's warning only; a type other than string or bool is described as a number.
    /// </summary>
    private static string TypeName(Type type) =>
        type == typeof(string) ? "text" : type == typeof(bool) ? "true or false" : "number of that kind";
}
