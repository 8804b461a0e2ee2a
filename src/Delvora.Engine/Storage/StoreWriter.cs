using System.Collections.Concurrent;
using System.Diagnostics;
using Delvora.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Storage;

/// <summary>
/// The one writer of a save: a loop on its own thread over a queue of <see cref="StoreRequest"/>s, which takes the
/// store's changes as batches and commits each in one transaction. It owns the database and what the disk holds,
/// and moves through <see cref="StoreState"/>: healthy while writes succeed, retrying every retry interval after one
/// fails, frozen when the save must be left as it is, closed once disposed. Opening and checking the save is the
/// <see cref="SaveOpener"/>'s, on the caller's thread before the loop starts and on the loop when it reopens; the
/// note of what is not on disk is the <see cref="UnsavedNote"/>'s. From the start only the loop touches the files.
/// </summary>
internal sealed class StoreWriter
{
    private const int SQLITE_BUSY = StorageFailure.SQLITE_BUSY;
    private const int SQLITE_FULL = StorageFailure.SQLITE_FULL;

    private readonly SqliteStoreOptions _options;
    private readonly SaveFiles _files;
    private readonly SaveOpener _opener;
    private readonly UnsavedNote _note;
    private readonly Func<Dictionary<string, StoredValue?>?> _takeChanges;
    private readonly BlockingCollection<StoreRequest> _requests = [];
    private readonly Thread _thread;

    // What the database holds as far as this run knows; with the changes not yet written it equals memory.
    private readonly Dictionary<string, StoredValue> _committed = new(StringComparer.Ordinal);

    // Changes taken from the store and not yet on disk; null marks a deleted key.
    private readonly Dictionary<string, StoredValue?> _unwritten = new(StringComparer.Ordinal);

    private SqliteConnection? _db;

    // The database must be made equal to memory as a whole (it was opened late, or reopened after a failure).
    private bool _replaceAll;
    private long _dueAt = long.MaxValue;
    private long _retryAt;
    private string? _loggedProblem;
    private DateTimeOffset? _lastWritten;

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
        _opener = new SaveOpener(options, _files, AddNotice);
        _note = new UnsavedNote(_files, options.DescribeKey);
        _takeChanges = takeChanges;
        try
        {
            _db = _opener.Open(values, startOfRun: true);
            _files.ReserveNote();
        }
        catch (Exception e) when (e is StoreLockedException or SaveFromNewerVersionException)
        {
            _opener.ReleaseLock();
            throw;
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            // The save cannot be opened for writing; play goes on from what can be read without writing.
            values.Clear();
            _replaceAll = true;
            Fail(e);
            try
            {
                if (_opener.ReadWithoutWriting(values) is { } unreadable)
                {
                    Freeze(unreadable);
                }
            }
            catch (SaveFromNewerVersionException)
            {
                _opener.ReleaseLock();
                throw;
            }
        }

        if (_state != StoreState.Frozen && _note.ReadLastSession() is { } lost)
        {
            AddNotice(lost);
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
            else
            {
                _note.Written();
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
        if (_state != StoreState.Frozen && _unwritten.Count > 0)
        {
            _note.Record(_lastWritten, reason, _unwritten.Keys);
        }
    }

    private void Recovered()
    {
        TruncateLog();
        _note.Clear();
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
        _opener.ReleaseLock();
        Move(StoreState.Closed);
    }

    /// <summary>Opens the database again once writing may work. Returns false when the run must not write (then the
    /// changes stay in memory only).</summary>
    private bool Reopen()
    {
        var onDisk = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var db = _opener.Open(onDisk, startOfRun: false);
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

    private void AddNotice(string notice)
    {
        _notices = [.. _notices, notice];
        Log(LogLevel.Warning, notice);
    }

    private string Describe(Exception e) => StorageFailure.Describe(e, _options.DataFolder);

    private void Log(LogLevel level, string message) => _options.Log?.Write(level, SqliteKeyValueStore.LOG_CATEGORY, message);
}
