using System.Globalization;
using System.Text.Json;
using Delvora.Engine.Logging;
using Delvora.Engine.Resources;
using Delvora.Services;

namespace Delvora.Frame;

/// <summary>The frame's loader over the packaged resources: one by one, as a numbered series, as a folder keyed by
/// name, or as JSON text. Its log lines appear only when the configuration enables resource-load logs.</summary>
public static class AResourcesManager
{
    public const string LOG_CATEGORY = "Resources";

    public static T? Load<T>(string path) where T : class => RunContext.Current.Resources.Load<T>(path);

    /// <summary>path + startIndex, path + (startIndex + 1), ... up to the first missing one.</summary>
    public static T[] LoadIterator<T>(string path, int startIndex) where T : class
    {
        var found = new List<T>();
        for (var i = startIndex; ; i++)
        {
            var asset = Load<T>(path + i.ToString(CultureInfo.InvariantCulture));
            if (asset is null)
            {
                break;
            }

            found.Add(asset);
        }

        LogLoad(path, found.Count, typeof(T));
        return [.. found];
    }

    /// <summary>Every resource of type T in the folder <paramref name="path"/>, keyed by resource name.</summary>
    public static Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var (name, asset) in RunContext.Current.Resources.LoadFolder<T>(path))
        {
            result[name] = asset;
        }

        LogLoad(path, result.Count, typeof(T));
        return result;
    }

    /// <summary>The text resource <paramref name="file"/> parsed as JSON into T; T's default value when the file is
    /// missing or its text is not a T.</summary>
    public static T? LoadJson<T>(string file)
    {
        var text = Load<TextAsset>(file);
        if (text is null)
        {
            if (LogsEnabled())
            {
                RunContext.Current.Log.Debug(LOG_CATEGORY, "[JSON]: " + file + " not found !");
            }

            return default;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text.Text, ResourceStore.JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, "[JSON]: " + file + " is not readable: " + e.Message);
            return default;
        }
    }

    /// <summary>Releases cached resources; templates that are still held elsewhere stay alive through their holders.</summary>
    public static void UnloadUnusedAssets() => RunContext.Current.Resources.ClearCache();

    public static void DebugCheckNbResources(string path, int nb) { }

    // Also read while the services template is built, before its root registers.
    private static bool LogsEnabled() => RunContext.Current.TryGetServicesRoot(out var root)
        && root.omConfig?.activeLogs.HasFlag(OMConfig.OMLogCategories.TEResourceLoad) == true;

    private static void LogLoad(string path, int count, Type type)
    {
        if (LogsEnabled())
        {
            RunContext.Current.Log.Debug(LOG_CATEGORY,
                "[Tessera - Ressource Loader] [" + path + "] : " + count.ToString(CultureInfo.InvariantCulture) + " " +
                type.Name + " load !");
        }
    }
}
