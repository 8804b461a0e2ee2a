using Delvora.Engine.Threading;

namespace Delvora.Engine.Storage;

/// <summary>The persistent key-value store: int, float and string values under string keys. Reads come from memory;
/// writes reach memory at once and durable storage shortly after.</summary>
public interface IKeyValueStore
{
    /// <summary>The one thread at a time that may use the store: the thread that steps the game (checked in Debug).</summary>
    ThreadOwner Owner { get; }

    /// <summary>Every stored value by its key, as memory holds it now.</summary>
    IReadOnlyDictionary<string, StoredValue> Values { get; }

    bool HasKey(string key);

    void DeleteKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Runs <paramref name="writes"/> so that durable storage gets all of its changes or none of them.</summary>
    void Batch(Action writes) => writes();

    /// <summary>Writes pending changes to durable storage now (the game calls it at pause and quit).</summary>
    void Flush();
}
