/*
 * Checks what opening a store does when the save file is damaged. The theory makes a save with a
 * backup, damages the main file in one of several ways and opens it again. The damaged content
 * must be kept under an aside name, the backup's values must come back, and one notice must tell
 * the player. A second test covers the case with no usable backup, where a new game starts
 * instead.
 */
using Delvora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Tests.Storage;

public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// Matches only while the clock the store reads stands still at the moment spelled in the name,
    /// to the second.
    /// </summary>
    private const string ASIDE = "save.damaged-20260314-150926.db";

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name needs a case in Damage. An unknown one would fall through the switch and leave the
    /// save whole, and the test would then read 200 instead of 100.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "empty", "not a database", "cut inside the header", "truncated", "no meta row", "foreign database",
        "unknown format", "missing with its log left", "values table of another shape", "a folder in its place",
        "far too large",
    };

    private static void Damage(string kind, string db)
    {
        void Sql(string sql)
        {
            // Without pooling, disposing the connection really closes the file. A pooled one could
            // keep it open while the store tries to move it.
            using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        // Read before the damage, as several cases write back a part or a copy of the healthy
        // file.
        var bytes = File.ReadAllBytes(db);
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(db, []);
                break;
            case "not a database":
                File.WriteAllText(db, "COINS1=100\nLEVEL1=3\n" + new string('#', 5000));
                break;
            case "cut inside the header":
                // An SQLite header is 100 bytes long, so 50 bytes end inside it.
                File.WriteAllBytes(db, bytes[..50]);
                break;
            case "truncated":
                // The header survives here and promises more pages than the file holds, so looking
                // at the header's text alone would not reveal this damage.
                File.WriteAllBytes(db, bytes[..(bytes.Length / 2)]);
                break;
            case "no meta row":
                Sql("DELETE FROM meta");
                break;
            case "foreign database":
                File.Delete(db);
                // Opening a connection to the deleted path creates a new file, giving a healthy
                // SQLite database without the store's tables.
                Sql("CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('x', 1)");
                break;
            case "unknown format":
                Sql("UPDATE meta SET value = 'beta' WHERE name = 'format'");
                break;
            case "values table of another shape":
                // The table keeps its name and holds a COINS1 of 9, so a store that read it
                // without checking the columns would return a wrong value instead of the backup's
                // 100.
                Sql("DROP TABLE kv; CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT); INSERT INTO kv VALUES('COINS1', '9')");
                break;
            case "a folder in its place":
                // As a start that died between building a new save and renaming it into place leaves it.
                File.Delete(db);
                Directory.CreateDirectory(db);
                File.WriteAllText(Path.Combine(db, "inside"), "x");
                File.WriteAllBytes(db + ".new", bytes);
                break;
            case "far too large":
                // Opened without truncating, so the valid database stays at the front and only the
                // size of 40 MiB is wrong.
                using (var file = new FileStream(db, FileMode.Open))
                {
                    // Sparse: the test costs no disk.
                    file.SetLength(40L * 1024 * 1024);
                }

                break;
            case "missing with its log left":
                File.Delete(db);
                // Only a log is left, and its bytes are the start of the database, not real log
                // content. It must be set aside as well, not applied to the restored file.
                File.WriteAllBytes(db + "-wal", bytes[..4096]);
                break;
        }
    }

    /// <summary>
    /// Reads whatever stands at the path: the file, the file inside a folder, or the log beside a
    /// missing file. It serves for the save before and the aside after, so the log must be kept
    /// under the aside's name plus "-wal".
    /// </summary>
    private static byte[] Contents(string db) =>
        File.Exists(db) ? File.ReadAllBytes(db)
        : Directory.Exists(db) ? File.ReadAllBytes(Path.Combine(db, "inside"))
        : File.ReadAllBytes(db + "-wal");

    /// <summary>A save whose backup holds COINS1 = 100 (with enough rows to span pages) and whose main file holds 200.</summary>
    private void SaveWithBackup()
    {
        using (var store = _folder.Open())
        {
            store.SetInt("COINS1", 100);
            for (var i = 0; i < 300; i++)
            {
                store.SetString($"ROW{i}", new string('r', 100));
            }
        }

        // A backup appears only from the second session on and holds what the first one left,
        // hence 100 there and 200 in the main file.
        using (var store = _folder.Open())
        {
            store.SetInt("COINS1", 200);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_set_aside_and_the_backup_restored(string damage)
    {
        SaveWithBackup();
        Damage(damage, _folder.Db);
        var damagedBytes = Contents(_folder.Db);

        using (var store = _folder.Open())
        {
            Assert.Equal(100, store.GetInt("COINS1"));
            // Counting the rows shows that the backup came back whole, not just the one value.
            Assert.Equal(300, store.Values.Keys.Count(k => k.StartsWith("ROW", StringComparison.Ordinal)));
            Assert.Null(store.Problem);
            var notice = Assert.Single(store.Notices);
            Assert.Contains("backup", notice, StringComparison.Ordinal);
            Assert.Contains(ASIDE, notice, StringComparison.Ordinal);
            store.SetInt("COINS1", 101);
        }

        var kept = Path.Combine(_folder.DataFolder, ASIDE);
        Assert.Equal(damagedBytes, Contents(kept));

        using var reopened = _folder.Open();
        Assert.Equal(101, reopened.GetInt("COINS1"));
        // The repair is reported once: the next start finds a healthy save with the new value and
        // has nothing to say.
        Assert.Empty(reopened.Notices);
    }

    [Fact]
    public void Without_a_usable_backup_a_damaged_save_is_kept_aside_and_a_new_game_starts()
    {
        // First run: the file is new, so no backup exists yet.
        using (var store = _folder.Open())
        {
            store.SetInt("COINS1", 100);
        }

        File.WriteAllText(_folder.Db, "garbage");
        using (var store = _folder.Open())
        {
            Assert.False(store.HasKey("COINS1"));
            Assert.Contains("new game", Assert.Single(store.Notices), StringComparison.Ordinal);
            store.SetInt("COINS1", 1);
        }

        Assert.Equal("garbage", File.ReadAllText(Path.Combine(_folder.DataFolder, ASIDE)));

        // Damaged again in the same second, now with a damaged backup as well: both asides survive.
        SaveWithBackup();
        File.WriteAllText(_folder.Db, "garbage 2");
        File.WriteAllText(_folder.Backup, "bad backup");
        using (var store = _folder.Open())
        {
            Assert.False(store.HasKey("COINS1"));
            // Both files were bad, but the player gets one notice; the failed backup is mentioned
            // only in the log.
            Assert.Contains("new game", Assert.Single(store.Notices), StringComparison.Ordinal);
        }

        // The second aside gets "-2" instead of overwriting the first. It is listed first because
        // "-" sorts before "." in ordinal order.
        Assert.Equal(
            ["save.damaged-20260314-150926-2.db", ASIDE],
            _folder.FilesNamed("save.damaged-*.db"));
        Assert.Contains(_folder.Log.Lines, l => l.Message.Contains("backup is damaged too", StringComparison.Ordinal));
    }
}
