/*
 * Exercises the key-value store from writing to reopening: value types, delayed and forced writes,
 * the lock on the folder, recovery when the disk refuses writes, and the rewriting of a save with
 * large pages. Tests open stores through a StoreFolder and check them through the store's own
 * getters, which include changes not yet written, or through ReadRaw, which shows what has reached
 * the database. A store has to be disposed before its folder is opened again, or the second open
 * is refused.
 */
using Delvora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The order matters for two keys: GONE1 is written before it is deleted, and LEVEL1 is an int
    /// before it becomes a string. AssertSample relies on both having happened.
    /// </summary>
    private static void WriteSample(IKeyValueStore store)
    {
        store.SetInt("COINS1", int.MinValue);
        store.SetInt("LEVEL1", 42);
        store.SetFloat("VOLUME1", 0.1f);
        store.SetFloat("INF1", float.PositiveInfinity);
        store.SetFloat("NAN1", float.NaN);
        store.SetString("PSEUDO1", "Zoë «ünïcode» 日本");
        store.SetString("EMPTY1", string.Empty);
        store.SetString("GONE1", "soon deleted");
        store.DeleteKey("GONE1");
        store.SetString("LEVEL1", "retyped");
    }

    private static void AssertSample(IKeyValueStore store)
    {
        Assert.Equal(int.MinValue, store.GetInt("COINS1"));
        Assert.Equal(0.1f, store.GetFloat("VOLUME1"));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("INF1"));
        Assert.True(float.IsNaN(store.GetFloat("NAN1")));
        Assert.Equal("Zoë «ünïcode» 日本", store.GetString("PSEUDO1"));
        // A stored empty string must differ from a missing key, so HasKey is checked and the
        // default passed next is not empty.
        Assert.True(store.HasKey("EMPTY1"));
        Assert.Equal(string.Empty, store.GetString("EMPTY1", "default"));
        Assert.False(store.HasKey("GONE1"));
        Assert.Equal("fallback", store.GetString("GONE1", "fallback"));

        // A key rewritten with another type answers only for its new type.
        Assert.Equal("retyped", store.GetString("LEVEL1"));
        // The default of -7 differs from the 42 stored earlier, so an old int left behind would
        // show up.
        Assert.Equal(-7, store.GetInt("LEVEL1", -7));
    }

    [Fact]
    public void Values_of_every_kind_read_back_at_once_and_after_reopening()
    {
        using (var store = _folder.Open())
        {
            WriteSample(store);
            // Checked before the flush, so the getters must answer correctly whether or not the
            // changes have been written.
            AssertSample(store);
            store.Flush();
        }

        using var reopened = _folder.Open();
        AssertSample(reopened);
        Assert.Null(reopened.Problem);
        Assert.Empty(reopened.Notices);
    }

    [Fact]
    public void Flush_and_dispose_write_pending_changes_at_once()
    {
        // With an hour's delay no timed write can happen during the test, which leaves Flush and
        // Dispose as the only causes of a write.
        var never = TimeSpan.FromHours(1);
        using (var store = _folder.Open(writeDelay: never))
        {
            store.SetInt("a", 1);
            Thread.Sleep(100);
            Assert.DoesNotContain("a", _folder.ReadRaw().Keys);

            store.Flush();
            Assert.Equal(1, _folder.ReadRaw()["a"]);

            // Both changes to "a" wait in the same batch, and the later delete must win over the
            // row already stored as 1. Only Dispose is left to write them.
            store.SetInt("a", 2);
            store.DeleteKey("a");
            store.SetString("b", "last");
        }

        var rows = _folder.ReadRaw();
        Assert.DoesNotContain("a", rows.Keys);
        Assert.Equal("last", rows["b"]);
    }

    [Fact]
    public void Writes_reach_the_database_a_moment_after_the_write_delay_without_flush()
    {
        // A delay of 50 ms: the writes must be on disk well before a second, far sooner than the next pause or quit
        // (a loaded machine may take a few hundred milliseconds to sync).
        using var store = _folder.Open(writeDelay: TimeSpan.FromMilliseconds(50));
        for (var round = 1; round <= 3; round++)
        {
            store.SetInt("COINS1", round);
            store.SetString("PSEUDO1", $"p{round}");
            var expected = round;
            // The wait allows two seconds although the limit is one, so a slow write fails with
            // its measured time instead of a bare null. The text changes with the round, so a row
            // from the previous round cannot satisfy it.
            var took = StoreFolder.WaitFor(
                () => _folder.ReadRaw().TryGetValue("PSEUDO1", out var p) && (string?)p == $"p{expected}",
                TimeSpan.FromSeconds(2));
            Assert.NotNull(took);
            Assert.True(took < TimeSpan.FromSeconds(1), $"round {round} took {took!.Value.TotalMilliseconds} ms");
            // COINS1 was set before PSEUDO1, so once the later change is visible the earlier one
            // must be there too.
            Assert.Equal(round, _folder.ReadRaw()["COINS1"]);
        }
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_until_the_first_closes()
    {
        var first = _folder.Open();
        first.SetInt("a", 1);

        // Both stores live in this one process, so the lock has to keep out a second store here as
        // well as one in another process.
        var refused = Assert.Throws<StoreLockedException>(() => _folder.Open());
        Assert.Equal($"Delvora is already running with the data folder {_folder.DataFolder}", refused.Message);

        // There was no Flush, so this Dispose must both write "a" and release the lock for the
        // second store.
        first.Dispose();
        using var second = _folder.Open();
        Assert.Equal(1, second.GetInt("a"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_keeps_the_game_in_memory_and_saves_once_it_can()
    {
        // As root a read-only mode does not stop writes; a regular file where a parent folder should be does.
        var blocker = Path.Combine(_folder.Root, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var dataFolder = Path.Combine(blocker, "data");

        using (var store = _folder.Open(folder: dataFolder))
        {
            Assert.StartsWith("progress cannot be saved: ", store.Problem);
            store.SetInt("COINS1", 5);
            store.SetString("PSEUDO1", "kept in memory");
            // Set and deleted before anything could be written, this key must not appear once the
            // store recovers.
            store.DeleteKey("PSEUDO1");
            store.SetInt("LEVEL1", 3);
            Assert.Equal(5, store.GetInt("COINS1"));

            // Still failing after a few retries: the problem lasts.
            Thread.Sleep(200);
            Assert.NotNull(store.Problem);

            // With the blocker gone the folder can be created. Nothing calls Flush here, so the
            // store's own retries have to clear the problem.
            File.Delete(blocker);
            Assert.NotNull(StoreFolder.WaitFor(() => store.Problem is null, TimeSpan.FromSeconds(3)));
            store.SetInt("COINS1", 6);
        }

        Assert.Contains(_folder.Log.Lines, l => l.Message.StartsWith("progress cannot be saved", StringComparison.Ordinal));
        using var reopened = _folder.Open(folder: dataFolder);
        Assert.Equal(6, reopened.GetInt("COINS1"));
        Assert.Equal(3, reopened.GetInt("LEVEL1"));
        Assert.False(reopened.HasKey("PSEUDO1"));
    }

    [Fact]
    public void A_full_disk_reports_the_problem_keeps_every_change_and_writes_them_when_space_returns()
    {
        using (var store = _folder.Open())
        {
            store.SetInt("COINS1", 1);
            store.Flush();

            // Cap the file at its current size: the next growth fails as a full disk does.
            store.ExecuteOnDatabase("PRAGMA max_page_count = 1");
            // The 200,000 characters cannot fit under the cap. COINS1 = 2 waits with them and must
            // not be written alone, which is why the raw value below is still 1.
            store.SetString("BIG1", new string('x', 200_000));
            store.SetInt("COINS1", 2);
            store.Flush();
            Assert.Contains("full", store.Problem, StringComparison.Ordinal);

            store.SetInt("COINS1", 3);
            store.Flush();
            Assert.NotNull(store.Problem);
            Assert.Equal(1, _folder.ReadRaw()["COINS1"]);

            // Lifting the cap lets the next retry succeed. The row then goes from 1 straight to 3,
            // the latest value, and the long text arrives with it.
            store.ExecuteOnDatabase("PRAGMA max_page_count = 1073741823");
            Assert.True(StoreFolder.WaitFor(() => store.Problem is null, TimeSpan.FromSeconds(3)) is not null, store.Problem);
        }

        var rows = _folder.ReadRaw();
        Assert.Equal(3, rows["COINS1"]);
        Assert.Equal(200_000, ((string)rows["BIG1"]!).Length);
    }

    [Fact]
    public void A_save_made_with_large_pages_loads_unchanged_and_is_rewritten_in_small_ones()
    {
        // A save as the game wrote it before its pages were small: 4 KB pages, the same tables and rows.
        Directory.CreateDirectory(_folder.DataFolder);
        using (var old = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            // The page size comes first because SQLite no longer changes it once the database is
            // in WAL mode. In the rows, kind 1 keeps its value in i, kind 2 in r and kind 3 in t.
            // The 7000 characters are longer than one 4096-byte page.
            command.CommandText = """
                PRAGMA page_size = 4096;
                PRAGMA journal_mode = WAL;
                CREATE TABLE meta(name TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE kv(key TEXT PRIMARY KEY, kind INTEGER NOT NULL, i INTEGER, r REAL, t TEXT) WITHOUT ROWID;
                INSERT INTO meta VALUES('format', '1');
                INSERT INTO kv VALUES('LEVEL1', 1, 5, NULL, NULL), ('VOLUME1', 2, NULL, 0.5, NULL),
                    ('MAPSAVE1', 3, NULL, NULL, printf('%.*c', 7000, 'm'));
                """;
            command.ExecuteNonQuery();
        }

        // The first run reads the old save and stores 6; the second reads what the first rewrote,
        // expects 6 and stores 7.
        for (var run = 0; run < 2; run++)
        {
            using var store = _folder.Open();
            Assert.Null(store.Problem);
            Assert.Empty(store.Notices);
            Assert.Equal(5 + run, store.GetInt("LEVEL1"));
            Assert.Equal(0.5f, store.GetFloat("VOLUME1"));
            Assert.Equal(7000, store.GetString("MAPSAVE1").Length);
            Assert.Equal(1024L, store.ExecuteOnDatabase("PRAGMA page_size"));
            store.SetInt("LEVEL1", 6 + run);
        }

        Assert.Empty(_folder.FilesNamed("save.db.new*"));
        Assert.Equal(7, _folder.ReadRaw()["LEVEL1"]);
    }
}
