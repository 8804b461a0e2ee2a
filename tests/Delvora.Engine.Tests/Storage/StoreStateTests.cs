using Delvora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Tests.Storage;

/// <summary>The writer's states as real faults drive it: each row plays a run on a small disk of its own through one
/// fault and lists the state seen after opening, after a flush, after the fault is mended (where it is) and at quit,
/// then the level the disk holds: the run's where saving worked, the one before where it could not or must not.</summary>
public sealed class StoreStateTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    private Tmpfs? _disk;

    public void Dispose()
    {
        _disk?.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string, StoreState[], int> Runs => new()
    {
        { "clean run", [StoreState.Healthy, StoreState.Healthy, StoreState.Closed], 2 },
        { "full disk, then space again", [StoreState.Healthy, StoreState.Retrying, StoreState.Healthy, StoreState.Closed], 2 },
        { "full disk until quit", [StoreState.Healthy, StoreState.Retrying, StoreState.Closed], 1 },
        { "read-only disk at start, then writable", [StoreState.Retrying, StoreState.Retrying, StoreState.Healthy, StoreState.Closed], 2 },
        { "save unreadable at start", [StoreState.Frozen, StoreState.Frozen, StoreState.Closed], 1 },
        { "save changed behind the game while retrying", [StoreState.Healthy, StoreState.Retrying, StoreState.Frozen, StoreState.Closed], 99 },
    };

    [MountTheory]
    [MemberData(nameof(Runs))]
    public void The_writer_moves_through_its_states_as_the_disk_fails_and_heals(string run, StoreState[] expected,
        int levelOnDisk)
    {
        _disk = new Tmpfs(_folder.DataFolder, 2048);
        using (var first = _folder.Open())
        {
            first.SetInt("LEVEL1", 1);
        }

        var real = _folder.Db + ".real";
        if (run == "read-only disk at start, then writable")
        {
            _disk.ReadOnly(true);
        }
        else if (run == "save unreadable at start")
        {
            File.Move(_folder.Db, real);
            File.CreateSymbolicLink(_folder.Db, _folder.Db);
        }

        var seen = new List<StoreState>();
        var store = _folder.Open(retry: TimeSpan.FromMilliseconds(run.Contains("behind", StringComparison.Ordinal) ? 1000 : 50));
        seen.Add(store.State);

        string? filler = null;
        if (run.StartsWith("full disk", StringComparison.Ordinal))
        {
            filler = _disk.Fill();
            store.SetString("MAPSAVE1", new string('m', 20_000));
        }
        else if (run == "save changed behind the game while retrying")
        {
            // A write refused for another reason than space drops the connection, so the next try opens the file anew.
            store.ExecuteOnDatabase("PRAGMA query_only = 1");
        }

        store.SetInt("LEVEL1", 2);
        store.Flush();
        seen.Add(store.State);

        Action? mend = run switch
        {
            "full disk, then space again" => () => File.Delete(filler!),
            "read-only disk at start, then writable" => () => _disk.ReadOnly(false),
            "save changed behind the game while retrying" => () => SetLevelBehindTheGame(99),
            _ => null,
        };
        if (mend is not null)
        {
            mend();
            var settled = StoreFolder.WaitFor(() => store.State != StoreState.Retrying, TimeSpan.FromSeconds(5));
            Assert.True(settled is not null, $"{run}: still {store.State}: {store.Problem}");
            seen.Add(store.State);
        }

        store.Dispose();
        seen.Add(store.State);
        Assert.Equal(expected, seen);

        // Reading the save behind the closed store needs room for its shared-memory file.
        if (filler is not null)
        {
            File.Delete(filler);
        }

        if (run == "save unreadable at start")
        {
            File.Delete(_folder.Db);
            File.Move(real, _folder.Db);
        }

        Assert.Equal(levelOnDisk, _folder.ReadRaw()["LEVEL1"]);
    }

    private void SetLevelBehindTheGame(int level)
    {
        using var connection = new SqliteConnection($"Data Source={_folder.Db};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"UPDATE kv SET i = {level} WHERE key = 'LEVEL1'";
        command.ExecuteNonQuery();
    }
}
