using System.Text.Json;
using Delvora.Engine.Logging;
using Delvora.Engine.Resources;

namespace Delvora.Frame;

/// <summary>Bare JSON arrays read and written through a one-field wrapper record.</summary>
public static class JsonUtilityArray
{
    private const string WRAP_START = "{\"data\":";

    /// <summary>The array of a bare JSON array text; an empty array when the text is not one.</summary>
    public static T[] FromJson<T>(string str)
    {
        try
        {
            return JsonSerializer.Deserialize<ObjectJson<T[]>>(WRAP_START + str + "}", ResourceStore.JsonOptions)?.data ?? [];
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            RunContext.Current.Log.Warning("Json", "not a JSON array of " + typeof(T).Name + ": " + e.Message);
            return [];
        }
    }

    /// <summary>The bare JSON array text of <paramref name="data"/>: the wrapper's 8 leading characters and its
    /// closing brace are cut off.</summary>
    public static string ToJson<T>(T[] data)
    {
        var wrapped = JsonSerializer.Serialize(new ObjectJson<T[]> { data = data }, ResourceStore.JsonOptions);
        return wrapped.Substring(WRAP_START.Length, wrapped.Length - WRAP_START.Length - 1);
    }
}
