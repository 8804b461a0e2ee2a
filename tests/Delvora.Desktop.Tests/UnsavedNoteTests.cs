/*
 * Opens a save store on a small temporary disk, fills the disk after one flushed write, then
 * changes more values than can be kept. Opening the same folder again must give one notice that
 * names the losses in plain words, and the last flushed value.
 */
using Delvora.Desktop.Hosting;
using Delvora.Engine.Tests.Storage;

namespace Delvora.Desktop.Tests;

/// <summary>What a session could not save, told at the next start in words a player knows.</summary>
public sealed class UnsavedNoteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-note-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [MountFact]
    public void TheNextStartNamesWhatWasLostInThePlayersWords()
    {
        using var disk = new Tmpfs(_dir, 2048);
        using (var first = StoreOpener.Open(_dir).Store!)
        {
            first.Store.SetInt("LEVEL1", 3);
            // Flushed while there is still room, so 3 is the level to fall back on when the later
            // 4 is lost.
            first.Store.Flush();
            disk.Fill();
            first.Store.SetInt("LEVEL1", 4);
            first.Store.SetString("MAPSAVE1", new string('m', 20_000));
            first.Store.SetInt("cubes-power1", 9);
            first.Store.SetInt("STATS_TAPS1", 12);
            first.Store.SetInt("STATS_BLOCKS1", 80);
        }

        // The first store is closed by now, but the disk stays mounted until the method ends.
        using var next = StoreOpener.Open(_dir).Store!;

        var notice = Assert.Single(next.Notices, n => n.StartsWith("Your last session", StringComparison.Ordinal));
        Assert.Contains("the changes to the world being mined, your statistics, your upgrades, your world made since " +
            "were lost", notice);
        Assert.DoesNotContain("LEVEL1", notice);
        Assert.Equal(3, next.Store.GetInt("LEVEL1"));
    }
}
