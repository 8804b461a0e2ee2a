using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Storage;

/// <summary>The files of one save in its data folder: the database, its one backup, and the opening, checking,
/// creating, setting aside and restoring of them. The main file is only ever replaced by a rename, so a kill at any
/// moment leaves either the old file or the new one.</summary>
internal sealed class SaveFiles
{
    public const string FORMAT = "1";

    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Room kept for the note of what a session could not save, so that writing it needs no new space.</summary>
    public const int NOTE_SIZE = 4096;

    public const int PAGE_SIZE = 1024;

    public const int LOG_LIMIT_BYTES = 512 * 1024;

    /// <summary>A save holds tens of kilobytes; a file past this size is not one, and is not read through.</summary>
    public const long MAX_SAVE_BYTES = 32L * 1024 * 1024;

    public SaveFiles(string folder, string fileName)
    {
        Folder = folder;
        MainPath = Path.Combine(folder, fileName);
        Stem = Path.GetFileNameWithoutExtension(fileName);
        Extension = Path.GetExtension(fileName);
        BackupPath = Path.Combine(folder, $"{Stem}.backup{Extension}");
        NotePath = Path.Combine(folder, $"{Stem}.unsaved");
    }

    public string Folder { get; }

    public string MainPath { get; }

    public string BackupPath { get; }

    /// <summary>What the last session could not write, read at the next start: one line, padded with zero bytes.</summary>
    public string NotePath { get; }

    private string Stem { get; }

    private string Extension { get; }

    /// <summary>Whether something is there to be read as the save. A path that cannot be looked at counts, so that
    /// reading it fails as a disk error instead of passing for a missing save.</summary>
    public bool MainExists => FileKind.Target(MainPath) is not FileKind.Kind.Missing;

    /// <summary>Why what stands in the save's place cannot be a save (a folder, a pipe, a device), or null. Nothing
    /// but a regular file is opened: opening a named pipe would wait for ever.</summary>
    public string? MainDamage => FileKind.Target(MainPath) switch
    {
        FileKind.Kind.Folder => "the save is a folder, not a file",
        FileKind.Kind.Special => "the save is not a regular file",
        _ => null,
    };

    /// <summary>A write-ahead log left without its database means the database itself went missing.</summary>
    public bool HasOrphanLog => !MainExists && new FileInfo(MainPath + "-wal") is { Exists: true, Length: > 0 };

    /// <summary>Checks the save and loads every value into <paramref name="into"/> through a read-only connection that
    /// needs neither write access nor room on the disk. Returns the number of stored rows that could not be read and
    /// were skipped. Throws <see cref="SaveFileDamage"/> when the file cannot be trusted,
    /// <see cref="SaveFromNewerVersionException"/> when a newer game wrote it, and I/O or SQLite errors when it cannot
    /// be read.</summary>
    public static int Read(string path, Dictionary<string, StoredValue> into, Action<string>? warn)
    {
        CheckHeader(path);

        // Without a log the file alone is the whole save: it is read as a file that nothing changes, which needs no
        // shared-memory file, so nothing is created beside it and a read-only or full disk does not stand in the way.
        var source = HasLog(path) ? path : SqliteFileUri.For(Path.GetFullPath(path)) + "?immutable=1";
        return ReadThrough(Connect(source, SqliteOpenMode.ReadOnly), path, into, warn);
    }

    private static int ReadThrough(SqliteConnection connection, string path, Dictionary<string, StoredValue> into,
        Action<string>? warn)
    {
        using (connection)
        {
            try
            {
                connection.Open();
                CheckIntegrity(connection);
                CheckFormat(connection, path);
                return Load(connection, into, warn);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB)
            {
                throw new SaveFileDamage("it is corrupt", e);
            }
        }
    }

    private static bool HasLog(string path) => new FileInfo(path + "-wal") is { Exists: true, Length: > 0 };

    /// <summary>Opens a save that <see cref="Read"/> accepted for writing.</summary>
    public static SqliteConnection OpenForWriting(string path)
    {
        var connection = Connect(path, SqliteOpenMode.ReadWrite);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=FULL");

            // The log is copied into the save and cut back once it holds half a megabyte (by default it grows to
            // 4 MB): a save of tens of kilobytes is then copied rarely, and a nearly full disk keeps room for it.
            using (var pageSize = connection.CreateCommand())
            {
                pageSize.CommandText = "PRAGMA page_size";
                var pages = LOG_LIMIT_BYTES / Convert.ToInt32(pageSize.ExecuteScalar(), CultureInfo.InvariantCulture);
                Execute(connection, $"PRAGMA wal_autocheckpoint={pages}");
            }

            Execute(connection, $"PRAGMA journal_size_limit={LOG_LIMIT_BYTES}");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Creates an empty save with its format record. Built under a temporary name and renamed into place.</summary>
    public void CreateNew()
    {
        var temp = MainPath + ".new";
        DeleteWithCompanions(temp);
        using (var connection = Connect(temp, SqliteOpenMode.ReadWriteCreate))
        {
            connection.Open();

            // Small pages: a change to one counter rewrites one page, and a save of a few dozen values is small anyway.
            Execute(connection, $"PRAGMA page_size={PAGE_SIZE}");
            Execute(connection, "PRAGMA journal_mode=WAL");
            using var tx = connection.BeginTransaction();
            Execute(connection, """
                CREATE TABLE meta(name TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE kv(key TEXT PRIMARY KEY, kind INTEGER NOT NULL, i INTEGER, r REAL, t TEXT) WITHOUT ROWID;
                """, tx);
            using var meta = connection.CreateCommand();
            meta.Transaction = tx;
            meta.CommandText = "INSERT INTO meta(name, value) VALUES('format', $v)";
            meta.Parameters.AddWithValue("$v", FORMAT);
            meta.ExecuteNonQuery();
            tx.Commit();
        }

        // Closing the last connection checkpoints and removes the log, so the file alone is complete.
        DeleteWithCompanions(temp, keepMain: true);
        File.Move(temp, MainPath);
    }

    /// <summary>Copies the open save into the backup file (through a temporary file, so the old backup stays whole
    /// until the new one is).</summary>
    public void MakeBackup(SqliteConnection source)
    {
        var temp = BackupPath + ".tmp";
        DeleteWithCompanions(temp);
        using (var target = Connect(temp, SqliteOpenMode.ReadWriteCreate))
        {
            target.Open();
            source.BackupDatabase(target);
        }

        DeleteWithCompanions(temp, keepMain: true);
        File.Move(temp, BackupPath, overwrite: true);
    }

    /// <summary>Rewrites the open save with pages of <see cref="PAGE_SIZE"/> when it has others (saves made before
    /// pages were small): built beside it and renamed into place, so a kill leaves the old save or the new one.
    /// Returns the connection to use from then on.</summary>
    public SqliteConnection Repage(SqliteConnection db)
    {
        using (var size = db.CreateCommand())
        {
            size.CommandText = "PRAGMA page_size";
            if (Convert.ToInt32(size.ExecuteScalar(), CultureInfo.InvariantCulture) == PAGE_SIZE)
            {
                return db;
            }
        }

        var temp = MainPath + ".new";
        DeleteWithCompanions(temp);
        Execute(db, $"PRAGMA page_size={PAGE_SIZE}");
        using (var vacuum = db.CreateCommand())
        {
            vacuum.CommandText = "VACUUM INTO $path";
            vacuum.Parameters.AddWithValue("$path", temp);
            vacuum.ExecuteNonQuery();
        }

        // Closing the last connection copies the log into the old file, which is then whole on its own; a log that
        // stays (the copy could not be made) keeps the old save as it is.
        db.Dispose();
        if (HasLog(MainPath))
        {
            DeleteWithCompanions(temp);
            return OpenForWriting(MainPath);
        }

        DeleteWithCompanions(MainPath, keepMain: true);
        File.Move(temp, MainPath, overwrite: true);
        return OpenForWriting(MainPath);
    }

    public bool BackupExists => FileKind.Target(BackupPath) == FileKind.Kind.Regular;

    public DateTime BackupTimeUtc => File.GetLastWriteTimeUtc(BackupPath);

    /// <summary>Puts a copy of the backup in place of the (already set aside) main file.</summary>
    public void RestoreBackup()
    {
        var temp = MainPath + ".restore";
        DeleteWithCompanions(temp);
        File.Copy(BackupPath, temp);
        DeleteWithCompanions(MainPath);
        File.Move(temp, MainPath);
    }

    /// <summary>Moves the main file (or a folder in its place) and its log files aside under a name with
    /// <paramref name="label"/> and stamped with <paramref name="now"/>; returns the new path of the main file (or of
    /// its log when the main file was missing), or null when there was nothing to move.</summary>
    public string? MoveAside(string label, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{Stem}.{label}-{stamp}{Extension}";
        for (var n = 2; Exists(Path.Combine(Folder, name)); n++)
        {
            name = $"{Stem}.{label}-{stamp}-{n}{Extension}";
        }

        var target = Path.Combine(Folder, name);
        var moved = false;
        if (File.Exists(MainPath))
        {
            File.Move(MainPath, target);
            moved = true;
        }
        else if (Directory.Exists(MainPath))
        {
            Directory.Move(MainPath, target);
            moved = true;
        }

        foreach (var suffix in Companions)
        {
            if (File.Exists(MainPath + suffix))
            {
                File.Move(MainPath + suffix, target + suffix);
                moved = true;
            }
        }

        return moved ? target : null;
    }

    /// <summary>The note left by the last session, or null when there is none (or it is not a regular file).</summary>
    public string? ReadNote()
    {
        try
        {
            if (FileKind.Of(NotePath) != FileKind.Kind.Regular)
            {
                return null;
            }

            using var file = new FileStream(NotePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[NOTE_SIZE];
            var read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            var end = Array.IndexOf(bytes, (byte)0, 0, read);
            var text = System.Text.Encoding.UTF8.GetString(bytes, 0, end < 0 ? read : end).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Creates the note's file at its full size when it is missing, so that a later note needs no room.</summary>
    public void ReserveNote()
    {
        try
        {
            if (FileKind.Of(NotePath) == FileKind.Kind.Missing)
            {
                // CreateNew never follows a link put in the file's place meanwhile.
                using var file = new FileStream(NotePath, FileMode.CreateNew, FileAccess.Write);
                file.Write(new byte[NOTE_SIZE]);
                file.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its room a note may still fit when the time comes.
        }
    }

    /// <summary>Writes <paramref name="text"/> over the note in place (the empty text clears it). Best effort: the
    /// disk may be failing at that moment.</summary>
    public void WriteNote(string text)
    {
        try
        {
            if (FileKind.Of(NotePath) is not (FileKind.Kind.Regular or FileKind.Kind.Missing))
            {
                return;
            }

            var bytes = new byte[NOTE_SIZE];
            var encoded = System.Text.Encoding.UTF8.GetBytes(text);
            encoded.AsSpan(0, Math.Min(encoded.Length, NOTE_SIZE - 1)).CopyTo(bytes);
            using var file = new FileStream(NotePath, FileMode.OpenOrCreate, FileAccess.Write);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Removes a main file that was only a copy (a backup that failed its check) with its log files.</summary>
    public void DiscardMain() => DeleteWithCompanions(MainPath);

    public void DeleteStrayLogs() => DeleteWithCompanions(MainPath, keepMain: true);

    /// <summary>Another process holding the database is waited for this long before a statement gives up, so that no
    /// commit (and no quit) hangs on it; a write that gives up is retried later.</summary>
    public const int BUSY_TIMEOUT_SECONDS = 1;

    public static SqliteConnection Connect(string path, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = BUSY_TIMEOUT_SECONDS,
        }.ToString());

    private static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || Companions.Any(s => File.Exists(path + s));

    private static void DeleteWithCompanions(string path, bool keepMain = false)
    {
        if (!keepMain)
        {
            File.Delete(path);
        }

        foreach (var suffix in Companions)
        {
            File.Delete(path + suffix);
        }
    }

    private static void CheckHeader(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length == 0)
        {
            throw new SaveFileDamage("the file is empty");
        }

        if (file.Length > MAX_SAVE_BYTES)
        {
            throw new SaveFileDamage("the file is far too large to be a save");
        }

        Span<byte> head = stackalloc byte[100];
        var read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < head.Length)
        {
            throw new SaveFileDamage("the file is cut short");
        }

        if (!head[..Header.Length].SequenceEqual(Header))
        {
            throw new SaveFileDamage("the file is not a save");
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var first = reader.Read() ? reader.GetString(0) : "no answer";
        if (first != "ok" || reader.Read())
        {
            throw new SaveFileDamage("it is corrupt");
        }
    }

    private static void CheckFormat(SqliteConnection connection, string path)
    {
        if (!HasColumns(connection, "meta", "name", "value"))
        {
            throw new SaveFileDamage("it has no format record");
        }

        using var format = connection.CreateCommand();
        format.CommandText = "SELECT value FROM meta WHERE name = 'format'";
        if (format.ExecuteScalar() is not string version)
        {
            throw new SaveFileDamage("it has no format record");
        }

        if (version != FORMAT)
        {
            if (int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                && number > int.Parse(FORMAT, CultureInfo.InvariantCulture))
            {
                throw new SaveFromNewerVersionException(path, version);
            }

            throw new SaveFileDamage($"it has the unknown format {version}");
        }

        if (!HasColumns(connection, "kv", "key", "kind", "i", "r", "t"))
        {
            throw new SaveFileDamage("its table of values has an unknown shape");
        }
    }

    private static bool HasColumns(SqliteConnection connection, string table, params string[] columns)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info($t)";
        command.Parameters.AddWithValue("$t", table);
        using var reader = command.ExecuteReader();
        var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            found.Add(reader.GetString(0));
        }

        return columns.All(found.Contains);
    }

    private static int Load(SqliteConnection connection, Dictionary<string, StoredValue> into, Action<string>? warn)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, i, r, t FROM kv";
        using var reader = command.ExecuteReader();
        var skipped = new List<string>();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string;
            var (value, fault) = key is null ? (default, "its key is not text") : ReadRow(reader);
            if (fault is null)
            {
                into[key!] = value;
            }
            else
            {
                skipped.Add($"{key ?? "?"} ({fault})");
            }
        }

        if (skipped.Count > 0)
        {
            const int SHOWN = 5;
            var more = skipped.Count > SHOWN ? $" and {skipped.Count - SHOWN} more" : string.Empty;
            warn?.Invoke($"skipped {skipped.Count} stored value(s) that cannot be read, which read as their defaults: " +
                string.Join(", ", skipped.Take(SHOWN)) + more);
        }

        return skipped.Count;
    }

    /// <summary>One row as a value, or why it cannot be one. Nothing here throws, whatever the file holds.</summary>
    private static (StoredValue Value, string? Fault) ReadRow(SqliteDataReader reader)
    {
        var kind = reader.GetValue(1);
        switch (kind)
        {
            case (long)StoredKind.Int:
                return reader.GetValue(2) switch
                {
                    DBNull => (StoredValue.From(0), null),
                    long i when i is >= int.MinValue and <= int.MaxValue => (StoredValue.From((int)i), null),
                    long i => (default, $"the number {i.ToString(CultureInfo.InvariantCulture)} does not fit"),
                    _ => (default, "its number is not a whole number"),
                };
            case (long)StoredKind.Float:
                return reader.GetValue(3) switch
                {
                    // SQLite keeps a NaN as NULL.
                    DBNull => (StoredValue.From(float.NaN), null),
                    double r when double.IsInfinity(r) || Math.Abs(r) <= float.MaxValue => (StoredValue.From((float)r), null),
                    long r => (StoredValue.From((float)r), null),
                    double r => (default, $"the number {r.ToString("R", CultureInfo.InvariantCulture)} does not fit"),
                    _ => (default, "its number is not a number"),
                };
            case (long)StoredKind.String:
                return reader.GetValue(4) switch
                {
                    DBNull => (StoredValue.From(string.Empty), null),
                    string t => (StoredValue.From(t), null),
                    _ => (default, "its text is not text"),
                };
            default:
                return (default, $"unknown kind {Convert.ToString(kind, CultureInfo.InvariantCulture)}");
        }
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
