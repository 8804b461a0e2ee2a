using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Threading;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Storage;

/// <summary>
/// The durable key-value store: every value lives in memory (all reads come from there) and is written behind to a
/// SQLite database in the data folder. Changed keys are committed together in one transaction by a writer thread
/// shortly after they change, and at once on <see cref="Flush"/> and <see cref="Dispose"/>.
/// The public API belongs to one thread at a time, the one that steps the game (<see cref="Owner"/>); only the writer
/// thread runs beside it. <see cref="Problem"/> and <see cref="Notices"/> may be read from any thread.
/// When the disk cannot be written the game keeps playing from memory, <see cref="Problem"/> says so, and the writer
/// retries until everything in memory is on disk again. A save that cannot be opened for writing at start is still
/// read, and play goes on from it; a save that cannot be read at all, or that changes behind the game's back, is
/// never written over in that run.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IStoreHealth, IDisposable
{
    public const string LOG_CATEGORY = "Storage";

    private const int SQLITE_BUSY = 5;
    private const int SQLITE_FULL = 13;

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

    // Why nothing of this run may be written: the save could not be read, or changed behind the game's back. The
    // file is then left exactly as it is, and the session lives in memory only.
    private string? _frozen;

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
            _db = OpenDatabase(_values, startOfRun: true);
        }
        catch (Exception e) when (e is StoreLockedException or SaveFromNewerVersionException)
        {
            _folderLock?.Dispose();
            throw;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // The save cannot be opened for writing; play goes on from what can be read without writing.
            _values.Clear();
            _replaceAll = true;
            ReportFailure(e);
            try
            {
                ReadWithoutWriting();
            }
            catch (SaveFromNewerVersionException)
            {
                _folderLock?.Dispose();
                throw;
            }
        }

        foreach (var (key, value) in _values)
        {
            _committed[key] = value;
        }

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Delvora store writer" };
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

    public string DatabasePath => _files.MainPath;

    public string? Problem => _problem;

    /// <summary>Read every frame by the desktop, so it hands out the same array until a notice is added.</summary>
    public IReadOnlyList<string> Notices => _noticeList;

    public ThreadOwner Owner { get; } = new("the key-value store and the game that uses it");

    public IReadOnlyDictionary<string, StoredValue> Values => _values;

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

    /// <summary>Commits every pending change now. Never throws: a failure shows in <see cref="Problem"/>.</summary>
    public void Flush()
    {
        Owner.Assert();
        Commit();
    }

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
        LogUnsaved();
        lock (_dbLock)
        {
            _db?.Dispose();
            _db = null;
            _folderLock?.Dispose();
            _folderLock = null;
        }

        _stop.Dispose();
    }

    /// <summary>Names in the log what the last commit at quit could not write; what was committed before stays.</summary>
    private void LogUnsaved()
    {
        string[] keys;
        lock (_pendingLock)
        {
            keys = [.. _pending.Keys.Order(StringComparer.Ordinal)];
        }

        if (keys.Length > 0 && _frozen is null)
        {
            const int SHOWN = 20;
            var more = keys.Length > SHOWN ? $" and {keys.Length - SHOWN} more" : string.Empty;
            Log(LogLevel.Error, $"not saved at quit ({_problem ?? "unknown reason"}): {keys.Length} change(s) to " +
                string.Join(", ", keys.Take(SHOWN)) + more);
        }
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
                if (_frozen is not null || (_pending.Count == 0 && _db is not null && !_replaceAll))
                {
                    _pending.Clear();
                    return;
                }

                batch = _pending;
                _pending = new Dictionary<string, StoredValue?>(StringComparer.Ordinal);
            }

            try
            {
                if (_db is null && !Reopen())
                {
                    return;
                }

                Write(_db!, batch);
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

                if (e is not SqliteException { SqliteErrorCode: SQLITE_FULL or SQLITE_BUSY })
                {
                    // Anything but a full disk or a database held by another process may have left the connection
                    // unusable: open afresh next time.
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

    /// <summary>Takes the folder lock and opens the save, recovering a damaged or missing one from its backup; loads
    /// its values. At the start of a run a save read without fault is copied to the backup.</summary>
    private SqliteConnection OpenDatabase(Dictionary<string, StoredValue> into, bool startOfRun)
    {
        Directory.CreateDirectory(_options.DataFolder);
        _folderLock ??= DataFolderLock.Acquire(_options.DataFolder);

        string reason;
        try
        {
            if (_files.MainIsFolder)
            {
                throw new SaveFileDamage("the save is a folder, not a file");
            }

            if (!_files.MainExists)
            {
                if (_files.HasOrphanLog || _files.BackupExists)
                {
                    throw new SaveFileDamage("the save file is missing");
                }

                _files.DeleteStrayLogs();
                _files.CreateNew();
                SaveFiles.Read(_files.MainPath, into, Warn);
                return SaveFiles.OpenForWriting(_files.MainPath);
            }

            var skipped = SaveFiles.Read(_files.MainPath, into, Warn);
            var db = SaveFiles.OpenForWriting(_files.MainPath);
            if (startOfRun && !_backedUp)
            {
                // Once per run, and only from a save read whole: a save that lost rows, or an empty game beside a
                // backup, never replaces the backup.
                _backedUp = true;
                if (skipped == 0 && (into.Count > 0 || !_files.BackupExists))
                {
                    TryBackup(db);
                }
            }

            return db;
        }
        catch (SaveFileDamage damage)
        {
            reason = damage.Message;
            into.Clear();
        }

        var aside = _files.MoveAside("damaged", _options.UtcNow());
        var kept = aside is null ? string.Empty : $" The damaged file was kept as {aside}.";
        Log(LogLevel.Error, $"the save was damaged ({reason}); " + (aside is null ? "nothing to set aside" : $"set aside as {aside}"));
        if (_files.BackupExists)
        {
            var backupTime = _files.BackupTimeUtc;
            _files.RestoreBackup();
            try
            {
                SaveFiles.Read(_files.MainPath, into, Warn);
                var db = SaveFiles.OpenForWriting(_files.MainPath);
                AddNotice($"Your saved progress was damaged ({reason}). The backup {_files.BackupPath} from " +
                    $"{Stamp(backupTime)} UTC was restored.{kept}");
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
        SaveFiles.Read(_files.MainPath, into, Warn);
        var fresh = SaveFiles.OpenForWriting(_files.MainPath);
        AddNotice($"Your saved progress was damaged ({reason}) and no usable backup was found; a new game begins.{kept}");
        return fresh;
    }

    /// <summary>After the save could not be opened at start: loads the save (or, when it is damaged or missing, its
    /// backup) without writing anything, so play goes on from it until saving works. A save that cannot be read at
    /// all freezes the run, so that it is never replaced by a game that did not start from it.</summary>
    private void ReadWithoutWriting()
    {
        string? damage = null;
        if (_files.MainIsFolder)
        {
            damage = "the save is a folder, not a file";
        }
        else if (_files.MainExists)
        {
            try
            {
                SaveFiles.Read(_files.MainPath, _values, Warn);
                return;
            }
            catch (SaveFileDamage d)
            {
                damage = d.Message;
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                _values.Clear();
                Freeze($"Your save could not be read ({Describe(e)}). This session will not be saved and the save " +
                    $"{_files.MainPath} is left as it is; start the game again once the disk works.");
                return;
            }
        }
        else if (_files.HasOrphanLog || _files.BackupExists)
        {
            damage = "the save file is missing";
        }

        if (damage is null)
        {
            return;
        }

        _values.Clear();
        if (_files.BackupExists)
        {
            try
            {
                SaveFiles.Read(_files.BackupPath, _values, Warn);
                AddNotice($"Your saved progress was damaged ({damage}). Play goes on from the backup " +
                    $"{_files.BackupPath} of {Stamp(_files.BackupTimeUtc)} UTC; it is restored once saving works.");
                return;
            }
            catch (Exception e) when (e is not SaveFromNewerVersionException)
            {
                _values.Clear();
                Log(LogLevel.Error, $"the backup cannot be read either ({Describe(e)})");
            }
        }

        AddNotice($"Your saved progress was damaged ({damage}) and no usable backup was found; a new game begins " +
            "and the damaged file is set aside once saving works.");
    }

    /// <summary>Opens the database again once writing may work. Returns false when the run must not write (then the
    /// pending changes stay in memory only).</summary>
    private bool Reopen()
    {
        var onDisk = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var db = OpenDatabase(onDisk, startOfRun: false);
        if (!SameValues(onDisk, _committed))
        {
            db.Dispose();
            Freeze($"The save {_files.MainPath} was changed by something else while the game ran. It is left as it " +
                "is and this session will not be saved.");
            return false;
        }

        // Memory is what the player has been playing since; the file is made equal to it.
        _db = db;
        _replaceAll = true;
        return true;
    }

    private static bool SameValues(Dictionary<string, StoredValue> a, Dictionary<string, StoredValue> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v.Equals(p.Value));

    private void Freeze(string notice)
    {
        _frozen = notice;
        lock (_pendingLock)
        {
            _pending.Clear();
        }

        _problem = "progress cannot be saved: the save could not be used safely";
        AddNotice(notice);
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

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

    private static bool IsStorageFailure(Exception e) => e is not SaveFromNewerVersionException && (
        e is IOException or UnauthorizedAccessException or SqliteException or StoreLockedException or SaveFileDamage);

    private void Warn(string message) => Log(LogLevel.Warning, message);

    private void Log(LogLevel level, string message) => _options.Log?.Write(level, LOG_CATEGORY, message);
}
