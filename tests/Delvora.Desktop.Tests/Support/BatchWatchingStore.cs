/*
 * Wraps a MemoryKeyValueStore so that a test can see how code groups its writes. Reads go straight
 * to the inner store, while the setters and DeleteKey pass through Write, which looks at the flag
 * that Batch holds up while its callback runs.
 */
using Delvora.Engine.Storage;
using Delvora.Engine.Threading;

namespace Delvora.Desktop.Tests.Support;

/// <summary>A store in memory that counts its batches and the writes made outside any of them.</summary>
public sealed class BatchWatchingStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();
    private bool _inBatch;

    public int Batches { get; private set; }

    public int WritesOutsideABatch { get; private set; }

    public ThreadOwner Owner => _inner.Owner;

    public IReadOnlyDictionary<string, StoredValue> Values => _inner.Values;

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => Write(() => _inner.DeleteKey(key));

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Write(() => _inner.SetInt(key, value));

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => Write(() => _inner.SetFloat(key, value));

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetString(string key, string value) => Write(() => _inner.SetString(key, value));

    public void Batch(Action writes)
    {
        // Counted before the callback runs, so a batch that throws or writes nothing counts too.
        Batches++;
        _inBatch = true;
        try
        {
            writes();
        }
        finally
        {
            // Lowered even when the callback throws, or later writes would pass as batched.
            _inBatch = false;
        }
    }

    public void Flush() => _inner.Flush();

    private void Write(Action write)
    {
        // Deleting counts as a write, whether or not the key exists.
        if (!_inBatch)
        {
            WritesOutsideABatch++;
        }

        write();
    }
}
