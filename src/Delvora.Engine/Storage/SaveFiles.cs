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

    public SaveFiles(string folder, string fileName)
    {
        Folder = folder;
        MainPath = Path.Combine(folder, fileName);
        Stem = Path.GetFileNameWithoutExtension(fileName);
        Extension = Path.GetExtension(fileName);
        BackupPath = Path.Combine(folder, $"{Stem}.backup{Extension}");
    }

    public string Folder { get; }

    public string MainPath { get; }

    public string BackupPath { get; }

    private string Stem { get; }

    private string Extension { get; }

    public bool MainExists => File.Exists(MainPath);

    /// <summary>A write-ahead log left without its database means the database itself went missing.</summary>
    public bool HasOrphanLog => !MainExists && new FileInfo(MainPath + "-wal") is { Exists: true, Length: > 0 };

    /// <summary>Opens the save, checks it and loads every value into <paramref name="into"/>. Throws
    /// <see cref="SaveFileDamage"/> when the file cannot be trusted, and I/O or SQLite errors when it cannot be read.</summary>
    public static SqliteConnection OpenChecked(string path, Dictionary<string, StoredValue> into, Action<string>? warn)
    {
        CheckHeader(path);
        var connection = Connect(path, SqliteOpenMode.ReadWrite);
        try
        {
            connection.Open();

            // Checked before anything is set, so that a file that is not ours is left exactly as it was.
            CheckIntegrity(connection);
            CheckFormat(connection);
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=FULL");
            Load(connection, into, warn);
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB)
        {
            connection.Dispose();
            throw new SaveFileDamage("it is corrupt", e);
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

    public bool BackupExists => File.Exists(BackupPath);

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

    /// <summary>Moves the main file and its log files aside under a name with <paramref name="label"/> and stamped
    /// with <paramref name="now"/>; returns the new name of the main file (or of its log when the main file was
    /// missing).</summary>
    public string MoveAside(string label, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{Stem}.{label}-{stamp}{Extension}";
        for (var n = 2; Exists(Path.Combine(Folder, name)); n++)
        {
            name = $"{Stem}.{label}-{stamp}-{n}{Extension}";
        }

        var target = Path.Combine(Folder, name);
        if (File.Exists(MainPath))
        {
            File.Move(MainPath, target);
        }

        foreach (var suffix in Companions)
        {
            if (File.Exists(MainPath + suffix))
            {
                File.Move(MainPath + suffix, target + suffix);
            }
        }

        return name;
    }

    /// <summary>Removes a main file that was only a copy (a backup that failed its check) with its log files.</summary>
    public void DiscardMain() => DeleteWithCompanions(MainPath);

    public void DeleteStrayLogs() => DeleteWithCompanions(MainPath, keepMain: true);

    public static SqliteConnection Connect(string path, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());

    private static bool Exists(string path) => File.Exists(path) || Companions.Any(s => File.Exists(path + s));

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

    private static void CheckFormat(SqliteConnection connection)
    {
        using var tables = connection.CreateCommand();
        tables.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name IN ('meta', 'kv')";
        if (Convert.ToInt64(tables.ExecuteScalar(), CultureInfo.InvariantCulture) != 2)
        {
            throw new SaveFileDamage("it has no format record");
        }

        using var format = connection.CreateCommand();
        format.CommandText = "SELECT value FROM meta WHERE name = 'format'";
        var version = format.ExecuteScalar() as string;
        if (version is null)
        {
            throw new SaveFileDamage("it has no format record");
        }

        if (version != FORMAT)
        {
            throw new SaveFileDamage($"it has the unknown format {version}");
        }
    }

    private static void Load(SqliteConnection connection, Dictionary<string, StoredValue> into, Action<string>? warn)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, i, r, t FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch ((StoredKind)reader.GetInt32(1))
            {
                case StoredKind.Int:
                    into[key] = StoredValue.From(reader.IsDBNull(2) ? 0 : unchecked((int)reader.GetInt64(2)));
                    break;
                case StoredKind.Float:
                    // SQLite keeps a NaN as NULL.
                    into[key] = StoredValue.From(reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3));
                    break;
                case StoredKind.String:
                    into[key] = StoredValue.From(reader.IsDBNull(4) ? string.Empty : reader.GetString(4));
                    break;
                default:
                    warn?.Invoke($"skipped the stored key {key} of unknown kind {reader.GetInt32(1)}");
                    break;
            }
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
