using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Storage;

/// <summary>
/// The durable key-value store: every value lives in memory (all reads come from there) and is written behind to a
/// SQLite database in the data folder. Changed keys are committed together in one transaction by a writer thread
/// shortly after they change, and at once on <see cref="Flush"/> and <see cref="Dispose"/>.
/// The public API belongs to the game's main thread; only the writer thread runs beside it.
/// When the disk cannot be written the game keeps playing from memory, <see cref="Problem"/> says so, and the writer
/// retries until everything in memory is on disk again.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IStoreHealth, IDisposable
{
    public const string LOG_CATEGORY = "Storage";

    private readonly SqliteStoreOptions _options;
    private readonly SaveFiles _files;
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    // Changes not yet committed; null marks a deleted key. Guarded by _pendingLock.
    private readonly object _pendingLock = new();
    private Dictionary<string, StoredValue?> _pending = new(StringComparer.Ordinal);
    private bool _stopping;

    // Everything below is guarded by _dbLock, held for a whole commit so that batches reach the disk in order.
    private readonly object _dbLock = new();
    private SqliteConnection? _db;
    private DataFolderLock? _folderLock;

    // What the database holds as far as this run knows; with the pending changes it equals memory.
    private readonly Dictionary<string, StoredValue> _committed = new(StringComparer.Ordinal);

    // The database must be made equal to memory as a whole (it was opened late, or reopened after a failure).
    private bool _replaceAll;
    private bool _backedUp;

    // Why the save could not be opened at start, until it is opened; the game meanwhile began from nothing.
    private string? _startFailure;

    private readonly Lock _noticeGate = new();
    private volatile string[] _noticeList = [];
    private readonly Thread _writer;
    private readonly ManualResetEventSlim _stop = new();
    private volatile string? _problem;
    private string? _loggedProblem;
    private bool _disposed;

    private SqliteKeyValueStore(SqliteStoreOptions options)
    {
        _options = options;
        _files = new SaveFiles(options.DataFolder, options.FileName);
        try
        {
            _db = OpenDatabase(_values);
            foreach (var (key, value) in _values)
            {
                _committed[key] = value;
            }
        }
        catch (StoreLockedException)
        {
            throw;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _values.Clear();
            _replaceAll = true;
            _startFailure = Describe(e);
            ReportFailure(e);
        }

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Delvora store writer" };
        _writer.Start();
    }

    /// <summary>Opens (or creates) the store in its data folder. Throws <see cref="StoreLockedException"/> when another
    /// running game holds the folder; any other failure leaves a working in-memory store with <see cref="Problem"/> set.</summary>
    public static SqliteKeyValueStore Open(SqliteStoreOptions options) => new(options);

    public static SqliteKeyValueStore Open(string dataFolder, Func<DateTimeOffset> utcNow, ILog? log = null) =>
        new(new SqliteStoreOptions { DataFolder = dataFolder, UtcNow = utcNow, Log = log });

    public static SqliteKeyValueStore Open(IPlatform platform, ILog? log = null) =>
        Open(platform.DataPath, () => platform.UtcNow, log);

    public string DataFolder => _options.DataFolder;

    public string DatabasePath => _files.MainPath;

    public string? Problem => _problem;

    /// <summary>Read every frame by the desktop, so it hands out the same array until a notice is added.</summary>
    public IReadOnlyList<string> Notices => _noticeList;

    public IReadOnlyDictionary<string, StoredValue> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Enqueue(key, null);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Put(key, StoredValue.From(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => Put(key, StoredValue.From(value));

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String! : defaultValue;

    public void SetString(string key, string value) => Put(key, StoredValue.From(value));

    /// <summary>Commits every pending change now. Never throws: a failure shows in <see cref="Problem"/>.</summary>
    public void Flush() => Commit();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        lock (_pendingLock)
        {
            _stopping = true;
            Monitor.PulseAll(_pendingLock);
        }

        _stop.Set();
        _writer.Join();
        Commit();
        lock (_dbLock)
        {
            _db?.Dispose();
            _db = null;
            _folderLock?.Dispose();
            _folderLock = null;
        }

        _stop.Dispose();
    }

    /// <summary>Runs a statement on the open database between commits (tests use it to cap the file's size).</summary>
    internal object? ExecuteOnDatabase(string sql)
    {
        lock (_dbLock)
        {
            using var command = _db!.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar();
        }
    }

    private void Put(string key, StoredValue value)
    {
        _values[key] = value;
        Enqueue(key, value);
    }

    private void Enqueue(string key, StoredValue? value)
    {
        lock (_pendingLock)
        {
            _pending[key] = value;
            if (_pending.Count == 1)
            {
                Monitor.Pulse(_pendingLock);
            }
        }
    }

    private void WriterLoop()
    {
        while (!_stop.IsSet)
        {
            if (_problem is not null)
            {
                _stop.Wait(_options.RetryInterval);
            }
            else
            {
                lock (_pendingLock)
                {
                    while (_pending.Count == 0 && !_stopping && _problem is null)
                    {
                        Monitor.Wait(_pendingLock);
                    }
                }

                _stop.Wait(_options.WriteDelay);
            }

            if (!_stop.IsSet)
            {
                Commit();
            }
        }
    }

    private void Commit()
    {
        lock (_dbLock)
        {
            Dictionary<string, StoredValue?> batch;
            lock (_pendingLock)
            {
                if (_pending.Count == 0 && _db is not null && !_replaceAll)
                {
                    return;
                }

                batch = _pending;
                _pending = new Dictionary<string, StoredValue?>(StringComparer.Ordinal);
            }

            try
            {
                if (_db is null)
                {
                    // Memory is what the player has been playing since; the file is made equal to it.
                    _db = _startFailure is null ? OpenDatabase([]) : OpenUnreadSave();
                    _replaceAll = true;
                }

                Write(_db, batch);
                foreach (var (key, value) in batch)
                {
                    if (value is { } v)
                    {
                        _committed[key] = v;
                    }
                    else
                    {
                        _committed.Remove(key);
                    }
                }

                _replaceAll = false;
                if (_problem is not null)
                {
                    _problem = null;
                    _loggedProblem = null;
                    Log(LogLevel.Info, "saving works again; everything in memory is written");
                }
            }
            catch (Exception e)
            {
                // Anything at all: a writer thread that dies would end the game, and a batch that keeps failing
                // must show as a lasting problem rather than vanish.
                lock (_pendingLock)
                {
                    // Changes made meanwhile are newer than the failed batch and win over it.
                    foreach (var (key, value) in batch)
                    {
                        _pending.TryAdd(key, value);
                    }

                    // The writer may have gone back to waiting while this batch was out: wake it to retry.
                    Monitor.Pulse(_pendingLock);
                }

                if (e is not SqliteException { SqliteErrorCode: 13 })
                {
                    // Anything but a full disk may have left the connection unusable: open afresh next time.
                    _db?.Dispose();
                    _db = null;
                    _replaceAll = true;
                }

                ReportFailure(e);
            }
        }
    }

    private void Write(SqliteConnection db, Dictionary<string, StoredValue?> batch)
    {
        using var tx = db.BeginTransaction();
        using var upsert = db.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT OR REPLACE INTO kv(key, kind, i, r, t) VALUES($k, $kind, $i, $r, $t)";
        var pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        var pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var pInt = upsert.Parameters.Add("$i", SqliteType.Integer);
        var pReal = upsert.Parameters.Add("$r", SqliteType.Real);
        var pText = upsert.Parameters.Add("$t", SqliteType.Text);
        using var delete = db.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM kv WHERE key = $k";
        var pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);

        void Upsert(string key, StoredValue v)
        {
            pKey.Value = key;
            pKind.Value = (int)v.Kind;
            pInt.Value = v.Kind == StoredKind.Int ? v.Int : DBNull.Value;
            // SQLite has no NaN: it is kept as a float row with no value.
            pReal.Value = v.Kind == StoredKind.Float && !float.IsNaN(v.Float) ? (double)v.Float : DBNull.Value;
            pText.Value = v.Kind == StoredKind.String ? v.String : DBNull.Value;
            upsert.ExecuteNonQuery();
        }

        if (_replaceAll)
        {
            using var clear = db.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM kv";
            clear.ExecuteNonQuery();
            foreach (var (key, value) in _committed)
            {
                if (!batch.ContainsKey(key))
                {
                    Upsert(key, value);
                }
            }
        }

        foreach (var (key, value) in batch)
        {
            if (value is { } v)
            {
                Upsert(key, v);
            }
            else
            {
                pDeleteKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }

        tx.Commit();
    }

    /// <summary>Takes the folder lock and opens the save, recovering a damaged one; loads its values.</summary>
    private SqliteConnection OpenDatabase(Dictionary<string, StoredValue> into)
    {
        Directory.CreateDirectory(_options.DataFolder);
        _folderLock ??= DataFolderLock.Acquire(_options.DataFolder);

        if (!_files.MainExists && !_files.HasOrphanLog)
        {
            _files.DeleteStrayLogs();
            _files.CreateNew();
            return SaveFiles.OpenChecked(_files.MainPath, into, Warn);
        }

        string reason;
        try
        {
            if (_files.HasOrphanLog)
            {
                throw new SaveFileDamage("the save file is missing");
            }

            var db = SaveFiles.OpenChecked(_files.MainPath, into, Warn);
            if (!_backedUp)
            {
                // Once per run, at the first clean open; reopening after a failure copies nothing.
                _backedUp = true;
                TryBackup(db);
            }

            return db;
        }
        catch (SaveFileDamage damage)
        {
            reason = damage.Message;
            into.Clear();
        }

        var aside = _files.MoveAside("damaged", _options.UtcNow());
        Log(LogLevel.Error, $"the save was damaged ({reason}); set aside as {aside}");
        if (_files.BackupExists)
        {
            var backupTime = _files.BackupTimeUtc;
            _files.RestoreBackup();
            try
            {
                var db = SaveFiles.OpenChecked(_files.MainPath, into, Warn);
                var when = backupTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                AddNotice($"Your saved progress was damaged ({reason}); the backup from {when} UTC was restored " +
                    $"and the damaged file kept as {aside}.");
                return db;
            }
            catch (SaveFileDamage backupDamage)
            {
                into.Clear();
                _files.DiscardMain();
                Log(LogLevel.Error, $"the backup is damaged too ({backupDamage.Message})");
            }
        }

        _files.CreateNew();
        var fresh = SaveFiles.OpenChecked(_files.MainPath, into, Warn);
        AddNotice($"Your saved progress was damaged ({reason}) and no usable backup was found; a new game begins " +
            $"and the damaged file was kept as {aside}.");
        return fresh;
    }

    /// <summary>Opens the save that could not be read at start. The player never saw what it holds, and this session
    /// must not be mixed into it, so a save with values is kept aside whole and a new file takes this session.</summary>
    private SqliteConnection OpenUnreadSave()
    {
        var earlier = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var db = OpenDatabase(earlier);
        if (earlier.Count > 0)
        {
            db.Dispose();
            var aside = _files.MoveAside("unread", _options.UtcNow());
            _files.CreateNew();
            db = SaveFiles.OpenChecked(_files.MainPath, [], Warn);
            AddNotice($"The save could not be read when the game started ({_startFailure}); it was kept as {aside} " +
                "and this session's progress is saved from now on.");
        }

        _startFailure = null;
        return db;
    }

    private void TryBackup(SqliteConnection db)
    {
        try
        {
            _files.MakeBackup(db);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Log(LogLevel.Warning, $"could not back up the save: {e.Message}");
        }
    }

    private void AddNotice(string notice)
    {
        lock (_noticeGate)
        {
            _noticeList = [.. _noticeList, notice];
        }

        Log(LogLevel.Warning, notice);
    }

    private void ReportFailure(Exception e)
    {
        var problem = $"progress cannot be saved: {Describe(e)}";
        _problem = problem;
        if (problem != _loggedProblem)
        {
            _loggedProblem = problem;
            Log(LogLevel.Error, $"{problem}; retrying every {_options.RetryInterval.TotalSeconds:0.#} s");
        }
    }

    private static string Describe(Exception e) => e switch
    {
        SqliteException s => s.Message.Replace($"SQLite Error {s.SqliteErrorCode}: ", string.Empty, StringComparison.Ordinal)
            .Trim('\'', '.', ' '),
        _ => e.Message,
    };

    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or SqliteException or StoreLockedException or SaveFileDamage;

    private void Warn(string message) => Log(LogLevel.Warning, message);

    private void Log(LogLevel level, string message) => _options.Log?.Write(level, LOG_CATEGORY, message);
}
