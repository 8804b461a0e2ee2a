/*
 * Holds values in one dictionary that the getters and setters share, and each method runs the
 * owner check before touching it. A setter replaces whatever the key held, its kind included, and
 * a getter answers only when the stored kind is the one asked for.
 */
using Delvora.Engine.Threading;

namespace Delvora.Engine.Storage;

/// <summary>A store that lives in memory only; serves the tests and a game that cannot save.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// Ordinal comparison keeps keys case-sensitive: "Gold" and "gold" are two entries.
    /// </summary>
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public ThreadOwner Owner { get; } = new("the key-value store and the game that uses it");

    /// <summary>
    /// The live dictionary, not a snapshot: later writes show through it, and adding a key while
    /// enumerating it makes the enumerator throw.
    /// </summary>
    public IReadOnlyDictionary<string, StoredValue> Values => _values;

    public bool HasKey(string key)
    {
        Owner.Assert();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        Owner.Assert();
        _values.Remove(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        Owner.Assert();
        // Kinds are not converted: after SetFloat("a", 2f), GetInt("a", 7) returns 7 although
        // HasKey("a") is true.
        return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        Owner.Assert();
        _values[key] = StoredValue.From(value);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        Owner.Assert();
        return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        Owner.Assert();
        _values[key] = StoredValue.From(value);
    }

    public string GetString(string key, string defaultValue = "")
    {
        Owner.Assert();
        return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String! : defaultValue;
    }

    public void SetString(string key, string value)
    {
        Owner.Assert();
        _values[key] = StoredValue.From(value);
    }

    /// <summary>
    /// Setters write straight to the dictionary, so nothing is pending and only the thread check
    /// remains.
    /// </summary>
    public void Flush() => Owner.Assert();
}
