using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Tests.Storage;

/// <summary>A fresh data folder under the temp directory, removed afterwards, with helpers to open stores on it and
/// to look at the database behind the store's back.</summary>
internal sealed class StoreFolder : IDisposable
{
    public static readonly DateTimeOffset Now = new(2026, 3, 14, 15, 9, 26, TimeSpan.Zero);

    public StoreFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "delvora-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataFolder = Path.Combine(Root, "data");
    }

    public string Root { get; }

    /// <summary>The data folder itself (not created until a store opens it).</summary>
    public string DataFolder { get; }

    public string Db => Path.Combine(DataFolder, "save.db");

    public string Backup => Path.Combine(DataFolder, "save.backup.db");

    public MemoryLog Log { get; } = new();

    public SqliteKeyValueStore Open(TimeSpan? writeDelay = null, TimeSpan? retry = null, string? folder = null) =>
        SqliteKeyValueStore.Open(new SqliteStoreOptions
        {
            DataFolder = folder ?? DataFolder,
            UtcNow = () => Now,
            Log = Log,
            WriteDelay = writeDelay ?? TimeSpan.FromMilliseconds(50),
            RetryInterval = retry ?? TimeSpan.FromMilliseconds(50),
        });

    /// <summary>Reads the rows of the database through a connection of its own.</summary>
    public Dictionary<string, object?> ReadRaw()
    {
        using var connection = new SqliteConnection($"Data Source={Db};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, i, r, t FROM kv";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, object?>(StringComparer.Ordinal);
        while (reader.Read())
        {
            rows[reader.GetString(0)] = reader.GetInt32(1) switch
            {
                1 => (object)(int)reader.GetInt64(2),
                2 => reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3),
                _ => reader.GetString(4),
            };
        }

        return rows;
    }

    public string[] FilesNamed(string pattern) =>
        Directory.GetFiles(DataFolder, pattern).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Polls until <paramref name="condition"/> holds; returns how long it took, or null after the timeout.</summary>
    public static TimeSpan? WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition())
            {
                return watch.Elapsed;
            }

            Thread.Sleep(5);
        }

        return condition() ? watch.Elapsed : null;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
