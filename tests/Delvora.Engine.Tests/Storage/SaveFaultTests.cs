using System.Diagnostics;
using Delvora.Engine.Storage;

namespace Delvora.Engine.Tests.Storage;

/// <summary>Faults of the disk and of the data folder's files that once lost sessions: a disk that fills up, folder
/// names that read as escapes, and pipes, folders and links where the save, its backup or the lock file belong.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    private Tmpfs? _disk;

    public void Dispose()
    {
        _disk?.Dispose();
        _folder.Dispose();
    }

    [MountFact]
    public void A_nearly_full_disk_keeps_saving_and_stores_the_level_the_run_reached()
    {
        _disk = new Tmpfs(_folder.DataFolder, 2048);
        var store = _folder.Open();
        store.SetInt("LEVEL1", 1);
        store.Flush();

        // Leave 800 KB: a log left to grow fills it within a few dozen batches of this size.
        var filler = _disk.Fill();
        using (var file = new FileStream(filler, FileMode.Open))
        {
            file.SetLength(file.Length - 800 * 1024);
        }

        var maxLog = 0L;
        for (var level = 1; level <= 5; level++)
        {
            for (var round = 0; round < 40; round++)
            {
                store.SetString("MAPSAVE1", new string((char)('a' + round), 20_000));
                store.SetInt("COINS1", level * 100 + round);
                store.Flush();
                maxLog = Math.Max(maxLog, new FileInfo(_folder.Db + "-wal") is { Exists: true } wal ? wal.Length : 0);
            }

            store.SetInt("LEVEL1", level);
            store.Flush();
        }

        Assert.True(store.Problem is null, string.Join("\n", _folder.Log.Lines.Select(l => l.Message)));
        store.Dispose();
        Assert.True(maxLog < 640 * 1024, $"the log grew to {maxLog} bytes");

        using var reopened = _folder.Open();
        Assert.Equal(5, reopened.GetInt("LEVEL1"));
        Assert.Equal(539, reopened.GetInt("COINS1"));
        Assert.Empty(reopened.Notices);
    }

    [MountFact]
    public void A_disk_full_to_the_end_keeps_the_last_good_state_says_so_and_the_next_start_names_what_was_lost()
    {
        _disk = new Tmpfs(_folder.DataFolder, 2048);
        using (var store = _folder.Open())
        {
            store.SetInt("LEVEL1", 3);
            store.SetInt("COINS1", 30);
            store.Flush();

            var filler = _disk.Fill();
            store.SetInt("LEVEL1", 5);
            store.SetString("MAPSAVE1", new string('m', 20_000));
            store.Flush();
            Assert.Equal("progress cannot be saved: disk full", store.Problem);
            _disk.Fill();
            _ = filler;
        }

        // Still full at the next start: the last good state is there, and so is what the last session lost.
        using (var store = _folder.Open())
        {
            Assert.Equal(3, store.GetInt("LEVEL1"));
            Assert.Equal(30, store.GetInt("COINS1"));
            var notice = Assert.Single(store.Notices);
            Assert.StartsWith("Your last session could not be saved after 2026-03-14 15:09 UTC (disk full): the changes " +
                "to LEVEL1, MAPSAVE1 made since were lost.", notice);
            store.SetInt("LEVEL1", 4);
            foreach (var fill in Directory.GetFiles(_folder.DataFolder, "filler*"))
            {
                File.Delete(fill);
            }

            Assert.True(StoreFolder.WaitFor(() => store.Problem is null, TimeSpan.FromSeconds(5)) is not null, store.Problem);
        }

        using var healed = _folder.Open();
        Assert.Equal(4, healed.GetInt("LEVEL1"));
        Assert.Empty(healed.Notices);
    }

    [Theory]
    [InlineData("a%41b")]
    [InlineData("tilde%7E")]
    [InlineData("dot%2Edot")]
    [InlineData("what?x=1#top")]
    [InlineData("space and ünï")]
    public void A_data_folder_whose_name_reads_as_an_escape_keeps_its_save(string name)
    {
        var folder = Path.Combine(_folder.Root, name);
        for (var run = 1; run <= 3; run++)
        {
            using var store = _folder.Open(folder: folder);
            Assert.Null(store.Problem);
            Assert.Empty(store.Notices);
            Assert.Equal(run - 1, store.GetInt("LEVEL1"));
            store.SetInt("LEVEL1", run);
        }
    }

    public static TheoryData<string> UnusableLocks => new() { "a folder", "a named pipe", "a link to another file" };

    [Theory]
    [MemberData(nameof(UnusableLocks))]
    public void A_lock_file_that_cannot_be_used_saves_anyway_with_a_notice_and_leaves_what_it_names_alone(string kind)
    {
        Directory.CreateDirectory(_folder.DataFolder);
        var lockPath = Path.Combine(_folder.DataFolder, DataFolderLock.FILE_NAME);
        var elsewhere = Path.Combine(_folder.Root, "precious.txt");
        File.WriteAllText(elsewhere, "not the game's");
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(lockPath);
                break;
            case "a named pipe":
                MakePipe(lockPath);
                break;
            default:
                File.CreateSymbolicLink(lockPath, elsewhere);
                break;
        }

        for (var run = 1; run <= 2; run++)
        {
            using var store = OpenWithin(TimeSpan.FromSeconds(10), lockPath);
            Assert.Null(store.Problem);
            Assert.Contains($"The lock file {lockPath} cannot be used", Assert.Single(store.Notices), StringComparison.Ordinal);
            Assert.Equal(run - 1, store.GetInt("LEVEL1"));
            store.SetInt("LEVEL1", run);
        }

        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
    }

    public static TheoryData<string, bool, int> PipedFiles => new()
    {
        // A pipe in the save's place is set aside like any damaged save, and the backup restored.
        { "save.db", false, 4570 },
        // A pipe in the backup's place is no backup: the save loads, and the next backup replaces the pipe.
        { "save.backup.db", false, 4600 },
        // With the save gone as well there is nothing to restore from: a new game begins.
        { "save.backup.db", true, 0 },
    };

    [Theory]
    [MemberData(nameof(PipedFiles))]
    public void A_pipe_in_place_of_the_save_or_its_backup_never_blocks_the_start(string name, bool saveGone, int coins)
    {
        for (var run = 0; run < 2; run++)
        {
            using var store = _folder.Open();
            store.SetInt("COINS1", 4570);
        }

        using (var store = _folder.Open())
        {
            store.SetInt("COINS1", 4600);
        }

        var path = Path.Combine(_folder.DataFolder, name);
        File.Delete(path);
        MakePipe(path);
        if (saveGone)
        {
            File.Delete(_folder.Db);
        }

        using (var store = OpenWithin(TimeSpan.FromSeconds(10), path))
        {
            Assert.Null(store.Problem);
            Assert.Equal(coins, store.GetInt("COINS1"));
            store.SetInt("COINS1", coins + 1);
        }

        using var reopened = _folder.Open();
        Assert.Equal(coins + 1, reopened.GetInt("COINS1"));
        Assert.Equal(FileKind.Kind.Regular, FileKind.Of(_folder.Backup));
    }

    /// <summary>Opens the store, failing (rather than hanging the test run) when that takes longer than
    /// <paramref name="limit"/>; a start blocked on <paramref name="pipe"/> is released by opening its other end.</summary>
    private SqliteKeyValueStore OpenWithin(TimeSpan limit, string pipe)
    {
        var opening = Task.Run(() => _folder.Open());
        if (!opening.Wait(limit))
        {
            using (new FileStream(pipe, FileMode.Open, FileAccess.Write))
            {
            }

            opening.Wait(limit);
            Assert.Fail($"opening the store hung on {pipe}");
        }

        return opening.Result;
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
