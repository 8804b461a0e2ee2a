/*
 * Opens the store on saves that were damaged, blocked, removed or locked, and checks what is
 * loaded, what is reported and which files change. Most tests start from SaveOf4570, bring in one
 * fault and open the store again. PlayOnAndHeal carries the shared course for faults that stop
 * writing but not reading. The backup is read directly through BackupCoins, because opening a
 * store could itself change it.
 */
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Tests.Storage;

/// <summary>Faults met while the store opens: a disk that refuses writes, files that are gone or odd, rows and formats
/// this version cannot read. Whatever happens, a save is never replaced by a game that did not start from it.</summary>
public sealed class StartFaultTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    private Tmpfs? _disk;

    /// <summary>
    /// The disk is mounted on a folder inside the StoreFolder, so it has to be released before that
    /// folder is removed.
    /// </summary>
    public void Dispose()
    {
        _disk?.Dispose();
        _folder.Dispose();
    }

    /// <summary>A save of COINS1 = 4570 and LEVEL1 = 3 whose backup holds the same.</summary>
    private void SaveOf4570()
    {
        // The backup lags one run behind the save, so the second run is what brings these values
        // into it.
        for (var run = 0; run < 2; run++)
        {
            using var store = _folder.Open();
            store.SetInt("COINS1", 4570);
            store.SetInt("LEVEL1", 3);
        }
    }

    /// <summary>
    /// Reads the file without a store, so nothing is restored or backed up on the way. The result
    /// is -1 when there is no COINS1 row, which no expected value equals.
    /// </summary>
    private static int BackupCoins(string backup)
    {
        using var connection = new SqliteConnection($"Data Source={backup};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT i FROM kv WHERE key = 'COINS1'";
        return Convert.ToInt32(command.ExecuteScalar() ?? -1, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static TheoryData<string> DiskFaults => new() { "read-only disk", "full disk" };

    [MountTheory]
    [MemberData(nameof(DiskFaults))]
    public void A_disk_that_refuses_writes_at_start_loads_the_save_and_saves_on_top_of_it_once_writing_works(string fault)
    {
        _disk = new Tmpfs(_folder.DataFolder, 2048);
        // The save has to be made while the disk still accepts writes; the fault comes afterwards.
        SaveOf4570();
        if (fault == "read-only disk")
        {
            _disk.ReadOnly(true);
            PlayOnAndHeal(() => _disk.ReadOnly(false));
        }
        else
        {
            var filler = _disk.Fill();
            PlayOnAndHeal(() => File.Delete(filler));
        }
    }

    [Theory]
    [InlineData("save.db-wal")]
    [InlineData("save.db-shm")]
    public void A_file_beside_the_save_that_cannot_be_opened_at_start_loads_the_save_and_saves_on_top_of_it_later(
        string blocked)
    {
        SaveOf4570();

        // A folder where the file belongs fails to open just as a disk error would.
        var path = Path.Combine(_folder.DataFolder, blocked);
        // A file of that name may be left from the earlier runs and would stop the folder from
        // being created. Deleting one that does not exist does nothing.
        File.Delete(path);
        Directory.CreateDirectory(path);
        PlayOnAndHeal(() => Directory.Delete(path));
    }

    /// <summary>
    /// Expects a save of 4570 and a fault already in place, and calls heal while the store is still
    /// open. The change to 4600 fails to be written, stays in memory and must reach the disk by
    /// itself after healing.
    /// </summary>
    private void PlayOnAndHeal(Action heal)
    {
        using (var store = _folder.Open())
        {
            Assert.Equal(4570, store.GetInt("COINS1"));
            Assert.Equal(3, store.GetInt("LEVEL1"));
            store.SetInt("COINS1", 4600);
            store.Flush();
            Assert.StartsWith("progress cannot be saved", store.Problem);

            heal();
            Assert.True(StoreFolder.WaitFor(() => store.Problem is null, TimeSpan.FromSeconds(5)) is not null, store.Problem);
        }

        // This run confirms the healed save and also carries 4600 into the backup, so it has to
        // close before the backup is checked below.
        using (var reopened = _folder.Open())
        {
            Assert.Equal(4600, reopened.GetInt("COINS1"));
            Assert.Equal(3, reopened.GetInt("LEVEL1"));
            Assert.Empty(reopened.Notices);
        }

        Assert.Empty(_folder.FilesNamed("save.unread-*"));
        Assert.Equal(4600, BackupCoins(_folder.Backup));
    }

    [Fact]
    public void A_save_that_cannot_be_read_at_all_is_never_written_in_that_run()
    {
        SaveOf4570();
        var before = File.ReadAllBytes(_folder.Db);

        // A save that is a symlink loop can be neither opened for writing nor read.
        var real = _folder.Db + ".real";
        File.Move(_folder.Db, real);
        // The link points to itself, so following it never reaches a file.
        File.CreateSymbolicLink(_folder.Db, _folder.Db);

        using (var store = _folder.Open())
        {
            Assert.False(store.HasKey("COINS1"));
            Assert.Contains("will not be saved", Assert.Single(store.Notices), StringComparison.Ordinal);
            store.SetInt("COINS1", 40);

            // The real save comes back in mid-session. The store must still not write, because its
            // COINS1 = 40 comes from a game that never loaded the 4570. The pause gives a
            // background write time to show itself.
            File.Delete(_folder.Db);
            File.Move(real, _folder.Db);
            Thread.Sleep(300);
            store.Flush();
            Assert.NotNull(store.Problem);
        }

        // Compared after the store has closed, so a write at quit would be caught as well.
        Assert.Equal(before, File.ReadAllBytes(_folder.Db));
        Assert.Empty(_folder.FilesNamed("save.unread-*"));
    }

    [Fact]
    public void A_missing_save_beside_a_backup_restores_the_backup_and_an_empty_game_never_replaces_it()
    {
        SaveOf4570();
        File.Delete(_folder.Db);
        using (var store = _folder.Open())
        {
            Assert.Equal(4570, store.GetInt("COINS1"));
            var notice = Assert.Single(store.Notices);
            Assert.Contains("missing", notice, StringComparison.Ordinal);
            Assert.Contains(_folder.Backup, notice, StringComparison.Ordinal);
        }

        // An empty game in place of the save is a valid save, but it never becomes the backup.
        var elsewhere = new StoreFolder();
        // Opening and closing a store with no changes is enough to leave a valid, empty save.
        using (elsewhere.Open())
        {
        }

        File.Copy(elsewhere.Db, _folder.Db, overwrite: true);
        elsewhere.Dispose();
        // The file is present and readable, so nothing is restored and COINS1 is missing. This is
        // also the run that could have overwritten the backup with the empty game.
        using (var store = _folder.Open())
        {
            Assert.False(store.HasKey("COINS1"));
        }

        Assert.Equal(4570, BackupCoins(_folder.Backup));
    }

    /// <summary>
    /// The first text goes into the SET clause of an UPDATE, the second must appear in the log.
    /// 2147483648 is one more than an int can hold. 4294967298 is 2^32 + 2, which would pass as 2
    /// if it were cut to 32 bits. 1e300 is far beyond the range of a float.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { "kind = 2147483648", "unknown kind 2147483648" },
        { "kind = 'int'", "unknown kind int" },
        { "kind = 1, i = 4294967298", "4294967298 does not fit" },
        { "kind = 1, i = 2147483648", "2147483648 does not fit" },
        { "kind = 1, i = 'many'", "not a whole number" },
        { "kind = 2, r = 1e300", "does not fit" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_that_cannot_be_read_reads_as_its_default_and_the_rest_of_the_save_loads(string set, string logged)
    {
        SaveOf4570();
        using (var store = _folder.Open())
        {
            store.SetInt("LEVEL1", 3);
            store.SetString("PSEUDO1", "Ann");
        }

        using (var connection = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"UPDATE kv SET {set} WHERE key = 'LEVEL1'";
            // One changed row proves that the damage was really done; otherwise the test could
            // pass on an intact save.
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        var backup = File.ReadAllBytes(_folder.Backup);
        using (var store = _folder.Open())
        {
            // The defaults differ from the stored 3, so getting 1 back shows that the row was
            // dropped, for both getters.
            Assert.Equal(1, store.GetInt("LEVEL1", 1));
            Assert.Equal(1f, store.GetFloat("LEVEL1", 1f));
            Assert.Equal(4570, store.GetInt("COINS1"));
            Assert.Equal("Ann", store.GetString("PSEUDO1"));
            Assert.Null(store.Problem);
            // Exactly one line may mention the key, although it was asked for twice.
            var line = Assert.Single(_folder.Log.Lines, l => l.Message.Contains("LEVEL1", StringComparison.Ordinal));
            Assert.Contains(logged, line.Message, StringComparison.Ordinal);
        }

        // A save read with a fault is not copied over the backup.
        Assert.Equal(backup, File.ReadAllBytes(_folder.Backup));
    }

    [Fact]
    public void A_save_from_a_newer_version_is_refused_and_left_untouched()
    {
        SaveOf4570();
        using (var connection = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE meta SET value = '2' WHERE name = 'format'";
            command.ExecuteNonQuery();
        }

        var before = Snapshot();
        // The refusal must come before anything is written, so the snapshots on either side of it
        // are equal.
        var refused = Assert.Throws<Engine.Storage.SaveFromNewerVersionException>(() => _folder.Open());
        Assert.Contains("newer version", refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());

        // The folder is not left locked either.
        File.Delete(_folder.Db);
        // The backup goes too, or it would be restored in place of the missing save and COINS1
        // would be found.
        File.Delete(_folder.Backup);
        using var store = _folder.Open();
        Assert.False(store.HasKey("COINS1"));
    }

    [Fact]
    public void Quitting_while_another_process_holds_the_database_waits_briefly_and_names_what_was_not_saved()
    {
        using var store = _folder.Open();
        store.SetInt("COINS1", 1);
        store.Flush();

        using var other = new SqliteConnection($"Data Source={_folder.Db};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, so the store cannot commit. The
            // transaction belongs to the connection and outlives this command, until other is
            // closed.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        store.SetInt("COINS1", 2);
        store.SetString("PSEUDO1", "late");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Disposed by hand while the lock is still held; the using disposes it a second time at
        // the end of the method.
        store.Dispose();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"quit took {watch.Elapsed.TotalSeconds:0.0} s");

        var line = Assert.Single(_folder.Log.Lines, l => l.Message.StartsWith("not saved at quit", StringComparison.Ordinal));
        Assert.Contains("COINS1, PSEUDO1", line.Message, StringComparison.Ordinal);
        other.Close();
        Assert.Equal(1, _folder.ReadRaw()["COINS1"]);
    }

    /// <summary>
    /// Maps file names to their contents in hex, which compare by value, and sorts them so the
    /// order of the directory listing does not matter. The lock file is left out of the comparison.
    /// </summary>
    private SortedDictionary<string, string> Snapshot() => new(
        Directory.GetFiles(_folder.DataFolder)
            .Where(f => Path.GetFileName(f) != Engine.Storage.DataFolderLock.FILE_NAME)
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f))),
        StringComparer.Ordinal);
}
