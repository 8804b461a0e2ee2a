using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Delvora.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Storage;

/// <summary>
/// The one writer of a save: a loop on its own thread over a queue of <see cref="StoreRequest"/>s, which takes the
/// store's changes as batches and commits each in one transaction. It owns the database, the folder lock and what
/// the disk holds, and moves through <see cref="StoreState"/>: healthy while writes succeed, retrying every retry
/// interval after one fails, frozen when the save must be left as it is, closed once disposed. Opening happens on
/// the caller's thread, before the loop starts; from then on only the loop touches the files.
/// </summary>
internal sealed class StoreWriter
{
    private const int SQLITE_BUSY = 5;
    private const int SQLITE_FULL = 13;
    private const int ENOSPC = 28;
    private const int EDQUOT = 122;
    private const long MIN_FREE_BYTES = 64 * 1024;

    private readonly SqliteStoreOptions _options;
    private readonly SaveFiles _files;
    private readonly Func<Dictionary<string, StoredValue?>?> _takeChanges;
    private readonly BlockingCollection<StoreRequest> _requests = [];
    private readonly Thread _thread;

    // What the database holds as far as this run knows; with the changes not yet written it equals memory.
    private readonly Dictionary<string, StoredValue> _committed = new(StringComparer.Ordinal);

    // Changes taken from the store and not yet on disk; null marks a deleted key.
    private readonly Dictionary<string, StoredValue?> _unwritten = new(StringComparer.Ordinal);

    private SqliteConnection? _db;
    private DataFolderLock? _folderLock;

    // The database must be made equal to memory as a whole (it was opened late, or reopened after a failure).
    private bool _replaceAll;
    private bool _backedUp;
    private long _dueAt = long.MaxValue;
    private long _retryAt;
    private string? _loggedProblem;
    private DateTimeOffset? _lastWritten;
    private bool _noteToClear;
    private string? _note;

    private volatile StoreState _state = StoreState.Healthy;
    private volatile string? _problem;
    private volatile string[] _notices = [];

    /// <summary>Opens the save and loads it into <paramref name="values"/>. Throws <see cref="StoreLockedException"/>
    /// and <see cref="SaveFromNewerVersionException"/>; any other failure leaves the writer retrying, with what could
    /// be read without writing loaded.</summary>
    public StoreWriter(SqliteStoreOptions options, Dictionary<string, StoredValue> values,
        Func<Dictionary<string, StoredValue?>?> takeChanges)
    {
        _options = options;
        _files = new SaveFiles(options.DataFolder, options.FileName);
        _takeChanges = takeChanges;
        try
        {
            _db = OpenDatabase(values, startOfRun: true);
            _files.ReserveNote();
        }
        catch (Exception e) when (e is StoreLockedException or SaveFromNewerVersionException)
        {
            _folderLock?.Dispose();
            throw;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // The save cannot be opened for writing; play goes on from what can be read without writing.
            values.Clear();
            _replaceAll = true;
            Fail(e);
            try
            {
                ReadWithoutWriting(values);
            }
            catch (SaveFromNewerVersionException)
            {
                _folderLock?.Dispose();
                throw;
            }
        }

        if (_state != StoreState.Frozen)
        {
            ReadLastSessionNote();
        }

        foreach (var (key, value) in values)
        {
            _committed[key] = value;
        }

        _thread = new Thread(Loop) { IsBackground = true, Name = "Delvora store writer" };
    }

    public StoreState State => _state;

    public string? Problem => _problem;

    public IReadOnlyList<string> Notices => _notices;

    public string DatabasePath => _files.MainPath;

    public void Start() => _thread.Start();

    /// <summary>Queues a request without waiting for it.</summary>
    public void Post(StoreRequest request)
    {
        if (_state != StoreState.Closed)
        {
            _requests.Add(request);
        }
    }

    /// <summary>Queues a request and waits until the writer has handled it; returns its result.</summary>
    public object? Run(StoreRequest request)
    {
        if (_state == StoreState.Closed)
        {
            return null;
        }

        _requests.Add(request);
        request.Done!.Wait();
        request.Done.Dispose();
        return request.Result;
    }

    /// <summary>Writes what is waiting, releases the files and ends the loop.</summary>
    public void Close()
    {
        Run(new StoreRequest(StoreRequest.Kinds.Close));
        _thread.Join();
    }

    private void Loop()
    {
        while (true)
        {
            if (!_requests.TryTake(out var request, Timeout()))
            {
                _dueAt = long.MaxValue;
                Commit();
                continue;
            }

            switch (request.Kind)
            {
                case StoreRequest.Kinds.Changed:
                    if (_state != StoreState.Retrying && _dueAt == long.MaxValue)
                    {
                        _dueAt = Stopwatch.GetTimestamp() + Ticks(_options.WriteDelay);
                    }

                    break;
                case StoreRequest.Kinds.Flush:
                    _dueAt = long.MaxValue;
                    Commit();
                    break;
                case StoreRequest.Kinds.Execute:
                    try
                    {
                        request.Result = Execute(request.Sql!);
                    }
                    catch (Exception e)
                    {
                        request.Result = e;
                    }

                    break;
                case StoreRequest.Kinds.Close:
                    try
                    {
                        Commit();
                        Release();
                    }
                    finally
                    {
                        request.Done!.Set();
                    }

                    return;
            }

            request.Done?.Set();
        }
    }

    /// <summary>How long the loop may wait for the next request: until the write delay of waiting changes ends, or
    /// until the next attempt while retrying.</summary>
    private TimeSpan Timeout()
    {
        var at = _state == StoreState.Retrying ? Math.Min(_retryAt, _dueAt) : _dueAt;
        if (at == long.MaxValue)
        {
            return System.Threading.Timeout.InfiniteTimeSpan;
        }

        var left = at - Stopwatch.GetTimestamp();
        return left <= 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(0, left);
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    private void Commit()
    {
        if (_takeChanges() is { } changes)
        {
            // Taken later than what is still unwritten, so newer: they win.
            foreach (var (key, value) in changes)
            {
                _unwritten[key] = value;
            }
        }

        if (_state == StoreState.Frozen)
        {
            _unwritten.Clear();
            return;
        }

        if (_unwritten.Count == 0 && _db is not null && !_replaceAll)
        {
            if (_state == StoreState.Retrying)
            {
                Recovered();
            }

            return;
        }

        try
        {
            if (_db is null && !Reopen())
            {
                return;
            }

            try
            {
                Write(_db!);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SQLITE_FULL)
            {
                // The log itself may have taken the last of the disk; cut off, it leaves room for this batch.
                if (!TruncateLog())
                {
                    throw;
                }

                Write(_db!);
            }

            foreach (var (key, value) in _unwritten)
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

            _unwritten.Clear();
            _replaceAll = false;
            _lastWritten = _options.UtcNow();
            if (_state == StoreState.Retrying)
            {
                Recovered();
            }
            else if (_noteToClear)
            {
                _noteToClear = false;
                _files.WriteNote(string.Empty);
            }
        }
        catch (Exception e)
        {
            // Anything at all: a writer thread that dies would end the game, and a batch that keeps failing must show
            // as a lasting problem rather than vanish.
            if (e is not SqliteException { SqliteErrorCode: SQLITE_FULL or SQLITE_BUSY })
            {
                // Anything but a full disk or a database held by another process may have left the connection
                // unusable: open afresh next time.
                _db?.Dispose();
                _db = null;
                _replaceAll = true;
            }

            Fail(e);
        }
    }

    private void Write(SqliteConnection db)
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
                if (!_unwritten.ContainsKey(key))
                {
                    Upsert(key, value);
                }
            }
        }

        foreach (var (key, value) in _unwritten)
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

    private object? Execute(string sql)
    {
        using var command = _db!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Fail(Exception e)
    {
        var reason = Describe(e);
        var problem = $"progress cannot be saved: {reason}";
        _problem = problem;
        _retryAt = Stopwatch.GetTimestamp() + Ticks(_options.RetryInterval);
        if (problem != _loggedProblem)
        {
            _loggedProblem = problem;
            Log(LogLevel.Error, $"{problem}; retrying every {_options.RetryInterval.TotalSeconds:0.#} s");
        }

        Move(StoreState.Retrying);
        WriteNote(reason);
    }

    private void Recovered()
    {
        TruncateLog();
        _noteToClear = false;
        _note = null;
        _files.WriteNote(string.Empty);
        _problem = null;
        _loggedProblem = null;
        Log(LogLevel.Info, "saving works again; everything in memory is written");
        Move(StoreState.Healthy);
    }

    private void Move(StoreState to)
    {
        if (_state == to)
        {
            return;
        }

        Debug.Assert(to != StoreState.Healthy || _state == StoreState.Retrying, $"{_state} -> {to}");
        Debug.Assert(_state is not (StoreState.Frozen or StoreState.Closed) || to == StoreState.Closed, $"{_state} -> {to}");
        Log(LogLevel.Info, $"saving: {_state.ToString().ToLowerInvariant()} -> {to.ToString().ToLowerInvariant()}");
        _state = to;
    }

    /// <summary>Checkpoints the write-ahead log into the save and cuts it to nothing. Returns false when that failed:
    /// the log then stays until the next try.</summary>
    private bool TruncateLog()
    {
        try
        {
            if (_db is null)
            {
                return false;
            }

            using var command = _db.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var reader = command.ExecuteReader();

            // The first column is 1 when the checkpoint could not run to the end.
            return reader.Read() && reader.GetInt32(0) == 0;
        }
        catch (SqliteException e)
        {
            Log(LogLevel.Warning, $"could not trim the save's log: {Describe(e)}");
            return false;
        }
    }

    /// <summary>Leaves a note beside the save naming what is not on disk and since when, for the next start to tell
    /// the player even if this run is killed. The note's room is reserved at start, so writing it needs no space.</summary>
    private void WriteNote(string reason)
    {
        if (_state == StoreState.Frozen || _unwritten.Count == 0)
        {
            return;
        }

        var since = _lastWritten is { } at ? $"{Stamp(at.UtcDateTime)} UTC" : "the start of the session";
        var describe = _options.DescribeKey ?? (static key => key);
        var what = _unwritten.Keys.Select(describe).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        var note = $"{since}\t{reason}\t{string.Join(", ", what)}";
        if (note != _note)
        {
            _note = note;
            _files.WriteNote(note);
        }
    }

    /// <summary>At start: tells the player what the last session could not save.</summary>
    private void ReadLastSessionNote()
    {
        if (_files.ReadNote() is not { } note)
        {
            return;
        }

        _noteToClear = true;
        var parts = note.Split('\t');
        AddNotice(parts.Length == 3
            ? $"Your last session could not be saved after {parts[0]} ({parts[1]}): the changes to {Shorten(parts[2])} " +
                "made since were lost. Play goes on from what was saved."
            : "Your last session could not be saved to the end: the changes made at its end were lost.");
    }

    private static string Shorten(string keys)
    {
        const int SHOWN = 8;
        var list = keys.Split(", ");
        return list.Length > SHOWN ? string.Join(", ", list.Take(SHOWN)) + $" and {list.Length - SHOWN} more" : keys;
    }

    /// <summary>Names in the log (and in the note for the next start) what the last commit at quit could not write;
    /// what was committed before stays. Then lets go of the database and the folder.</summary>
    private void Release()
    {
        if (_unwritten.Count > 0 && _state != StoreState.Frozen)
        {
            const int SHOWN = 20;
            var keys = _unwritten.Keys.Order(StringComparer.Ordinal).ToArray();
            var more = keys.Length > SHOWN ? $" and {keys.Length - SHOWN} more" : string.Empty;
            Log(LogLevel.Error, $"not saved at quit ({_problem ?? "unknown reason"}): {keys.Length} change(s) to " +
                string.Join(", ", keys.Take(SHOWN)) + more);
        }

        try
        {
            _db?.Dispose();
        }
        catch (SqliteException e)
        {
            Log(LogLevel.Warning, $"could not close the save cleanly: {Describe(e)}");
        }

        _db = null;
        _folderLock?.Dispose();
        _folderLock = null;
        Move(StoreState.Closed);
    }

    /// <summary>Takes the folder lock and opens the save, recovering a damaged or missing one from its backup; loads
    /// its values. At the start of a run a save read without fault is copied to the backup.</summary>
    private SqliteConnection OpenDatabase(Dictionary<string, StoredValue> into, bool startOfRun)
    {
        Directory.CreateDirectory(_options.DataFolder);
        if (_folderLock is { NotHeld: not null })
        {
            _folderLock.Dispose();
            _folderLock = null;
        }

        if (_folderLock is null)
        {
            _folderLock = DataFolderLock.Acquire(_options.DataFolder);
            if (_folderLock.NotHeld is { } why && startOfRun)
            {
                AddNotice($"The lock file {_folderLock.Path} cannot be used ({why}). Progress is saved anyway, but a " +
                    "second copy of the game started on this data folder is not kept out.");
            }
        }

        string reason;
        try
        {
            if (_files.MainDamage is { } damage)
            {
                throw new SaveFileDamage(damage);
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

                db = TryRepage(db);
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
    private void ReadWithoutWriting(Dictionary<string, StoredValue> values)
    {
        var damage = _files.MainDamage;
        if (damage is null && _files.MainExists)
        {
            try
            {
                SaveFiles.Read(_files.MainPath, values, Warn);
                return;
            }
            catch (SaveFileDamage d)
            {
                damage = d.Message;
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                values.Clear();
                var advice = DiskFault.Is(e)
                    ? "start the game again once the disk works"
                    : "this is a fault of the game, not of the disk: please report it with the log file delvora.log";
                Freeze($"Your save could not be read ({Describe(e)}). This session will not be saved and the save " +
                    $"{_files.MainPath} is left as it is; {advice}.");
                return;
            }
        }
        else if (damage is null && (_files.HasOrphanLog || _files.BackupExists))
        {
            damage = "the save file is missing";
        }

        if (damage is null)
        {
            return;
        }

        values.Clear();
        if (_files.BackupExists)
        {
            try
            {
                SaveFiles.Read(_files.BackupPath, values, Warn);
                AddNotice($"Your saved progress was damaged ({damage}). Play goes on from the backup " +
                    $"{_files.BackupPath} of {Stamp(_files.BackupTimeUtc)} UTC; it is restored once saving works.");
                return;
            }
            catch (Exception e) when (e is not SaveFromNewerVersionException)
            {
                values.Clear();
                Log(LogLevel.Error, $"the backup cannot be read either ({Describe(e)})");
            }
        }

        AddNotice($"Your saved progress was damaged ({damage}) and no usable backup was found; a new game begins " +
            "and the damaged file is set aside once saving works.");
    }

    /// <summary>Opens the database again once writing may work. Returns false when the run must not write (then the
    /// changes stay in memory only).</summary>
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
        _files.ReserveNote();
        return true;
    }

    private static bool SameValues(Dictionary<string, StoredValue> a, Dictionary<string, StoredValue> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v.Equals(p.Value));

    private void Freeze(string notice)
    {
        _unwritten.Clear();
        _problem = "progress cannot be saved: the save could not be used safely";
        Move(StoreState.Frozen);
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

    /// <summary>Rewrites a save made with large pages in small ones, which costs less to write; a failure leaves the
    /// save as it was.</summary>
    private SqliteConnection TryRepage(SqliteConnection db)
    {
        try
        {
            return _files.Repage(db);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Log(LogLevel.Warning, $"could not rewrite the save in small pages: {Describe(e)}");
            return db.State == System.Data.ConnectionState.Open ? db : SaveFiles.OpenForWriting(_files.MainPath);
        }
    }

    private void AddNotice(string notice)
    {
        _notices = [.. _notices, notice];
        Log(LogLevel.Warning, notice);
    }

    private string Describe(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: SQLITE_FULL } => "disk full",
        IOException io when (io.HResult & 0xFFFF) is ENOSPC or EDQUOT => "disk full",
        // Creating the log files on a full disk fails as a plain I/O error.
        SqliteException or IOException when FreeBytes() < MIN_FREE_BYTES => "disk full",
        SqliteException s => s.Message.Replace($"SQLite Error {s.SqliteErrorCode}: ", string.Empty, StringComparison.Ordinal)
            .Trim('\'', '.', ' '),
        _ => e.Message,
    };

    private long FreeBytes()
    {
        try
        {
            return new DriveInfo(_options.DataFolder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    private static bool IsStorageFailure(Exception e) => e is not SaveFromNewerVersionException && (
        e is IOException or UnauthorizedAccessException or SqliteException or StoreLockedException or SaveFileDamage);

    private void Warn(string message) => Log(LogLevel.Warning, message);

    private void Log(LogLevel level, string message) => _options.Log?.Write(level, SqliteKeyValueStore.LOG_CATEGORY, message);
}
