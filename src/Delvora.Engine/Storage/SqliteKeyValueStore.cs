using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Threading;

namespace Delvora.Engine.Storage;

/// <summary>
/// The durable key-value store: every value lives in memory (all reads come from there) and is written behind to a
/// SQLite database in the data folder. The public API belongs to one thread at a time, the one that steps the game
/// (<see cref="Owner"/>), and <see cref="Problem"/> and <see cref="Notices"/> may be read from any thread; changes wait here
/// until one writer (<see cref="StoreWriter"/>) takes them as a batch, a write delay after the first of them, and
/// commits them in one transaction; <see cref="Flush"/> and <see cref="Dispose"/> write them at once.
/// When the disk cannot be written the game keeps playing from memory, <see cref="Problem"/> says so, and the writer
/// retries until everything in memory is on disk again. A save that cannot be opened for writing at start is still
/// read, and play goes on from it; a save that cannot be read at all, or that changes behind the game's back, is
/// never written over in that run.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IStoreHealth, IDisposable
{
    public const string LOG_CATEGORY = "Storage";

    private readonly SqliteStoreOptions _options;
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly StoreWriter _writer;

    // Changes the writer has not taken yet; null marks a deleted key.
    private readonly Lock _changesGate = new();
    private Dictionary<string, StoredValue?> _changes = new(StringComparer.Ordinal);
    private bool _disposed;

    private SqliteKeyValueStore(SqliteStoreOptions options)
    {
        _options = options;
        _writer = new StoreWriter(options, _values, TakeChanges);
        _writer.Start();
    }

    /// <summary>Opens (or creates) the store in its data folder. Throws <see cref="StoreLockedException"/> when another
    /// running game holds the folder and <see cref="SaveFromNewerVersionException"/> when a newer game wrote the save;
    /// any other failure leaves a working store in memory, loaded with what could be read, and <see cref="Problem"/> set.</summary>
    public static SqliteKeyValueStore Open(SqliteStoreOptions options) => new(options);

    public static SqliteKeyValueStore Open(string dataFolder, Func<DateTimeOffset> utcNow, ILog? log = null) =>
        new(new SqliteStoreOptions { DataFolder = dataFolder, UtcNow = utcNow, Log = log });

    public static SqliteKeyValueStore Open(IPlatform platform, ILog? log = null) =>
        Open(platform.DataPath, () => platform.UtcNow, log);

    public string DataFolder => _options.DataFolder;

    public string DatabasePath => _writer.DatabasePath;

    public string? Problem => _writer.Problem;

    /// <summary>Read every frame by the desktop, so it hands out the same array until a notice is added.</summary>
    public IReadOnlyList<string> Notices => _writer.Notices;

    public ThreadOwner Owner { get; } = new("the key-value store and the game that uses it");

    public IReadOnlyDictionary<string, StoredValue> Values => _values;

    internal StoreState State => _writer.State;

    public bool HasKey(string key)
    {
        Owner.Assert();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        Owner.Assert();
        if (_values.Remove(key))
        {
            Enqueue(key, null);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        Owner.Assert();
        return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        Owner.Assert();
        Put(key, StoredValue.From(value));
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        Owner.Assert();
        return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        Owner.Assert();
        Put(key, StoredValue.From(value));
    }

    public string GetString(string key, string defaultValue = "")
    {
        Owner.Assert();
        return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String! : defaultValue;
    }

    public void SetString(string key, string value)
    {
        Owner.Assert();
        Put(key, StoredValue.From(value));
    }

    /// <summary>Runs <paramref name="writes"/> while the writer cannot take the waiting changes, so that they reach
    /// the disk in one transaction. <paramref name="writes"/> must not flush.</summary>
    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        Owner.Assert();
        lock (_changesGate)
        {
            writes();
        }
    }

    /// <summary>Commits every pending change now. Never throws: a failure shows in <see cref="Problem"/>.</summary>
    public void Flush()
    {
        Owner.Assert();
        if (!_disposed)
        {
            _writer.Run(new StoreRequest(StoreRequest.Kinds.Flush));
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _writer.Close();
    }

    /// <summary>Runs a statement on the open database between commits (tests use it to cap the file's size).</summary>
    internal object? ExecuteOnDatabase(string sql)
    {
        var result = _writer.Run(new StoreRequest(StoreRequest.Kinds.Execute, sql));
        return result is Exception e ? throw new InvalidOperationException(e.Message, e) : result;
    }

    private void Put(string key, StoredValue value)
    {
        // A value set again unchanged costs no write.
        if (_values.TryGetValue(key, out var old) && old.Kind == value.Kind && old.Int == value.Int
            && BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(value.Float)
            && old.String == value.String)
        {
            return;
        }

        _values[key] = value;
        Enqueue(key, value);
    }

    private void Enqueue(string key, StoredValue? value)
    {
        bool first;
        lock (_changesGate)
        {
            first = _changes.Count == 0;
            _changes[key] = value;
        }

        if (first)
        {
            _writer.Post(StoreRequest.Changed);
        }
    }

    /// <summary>Hands the waiting changes to the writer as one batch; null when there are none.</summary>
    private Dictionary<string, StoredValue?>? TakeChanges()
    {
        lock (_changesGate)
        {
            if (_changes.Count == 0)
            {
                return null;
            }

            var batch = _changes;
            _changes = new Dictionary<string, StoredValue?>(StringComparer.Ordinal);
            return batch;
        }
    }
}
