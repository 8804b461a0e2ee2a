/*
 * Moves a save from an old folder into today's folders and checks where each file lands, what the
 * returned note says and what is left behind. The constructor fills the old folder afresh for each
 * test case, and each test then shapes the situation: a half-finished move, a held lock or a
 * missing save. SaveMigration.FromOldPlace does the work on real files, and the results are read
 * back from disk. Dispose removes the whole temporary tree.
 */
using Delvora.Desktop.Hosting;
using Delvora.Engine.Storage;

namespace Delvora.Desktop.Tests;

/// <summary>A save in the old place (.local/share/delvora under the home folder) and today's folders, all under one
/// temporary folder; each file holds its own name, so where it went and whether it is whole can be read back.</summary>
public sealed class SaveMigrationTests : IDisposable
{
    /// <summary>
    /// The names cover both destinations, the save folder and the local one. A file added here must
    /// also be added to the sorted lists expected in the first test.
    /// </summary>
    private static readonly string[] OldFiles =
        ["save.db", "save.db-wal", "save.backup.db", "delvora.log", "delvora.log.1", "window.json", "analytics.jsonl"];

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("delvora-move-");

    public SaveMigrationTests()
    {
        Old = Path.Combine(_root.FullName, "home", ".local", "share", "delvora");
        // The save folder differs from the other two, which share one path, so a file sent to the
        // wrong side shows up in the listings.
        Target = new DataFolders(Path.Combine(_root.FullName, "Roaming", "Delvora"),
            Path.Combine(_root.FullName, "Local", "Delvora"), Path.Combine(_root.FullName, "Local", "Delvora"));
        Directory.CreateDirectory(Old);
        foreach (var name in OldFiles)
        {
            File.WriteAllText(Path.Combine(Old, name), $"old {name}");
        }
    }

    private string Old { get; }

    private DataFolders Target { get; }

    public void Dispose() => _root.Delete(recursive: true);

    [Fact]
    public void AnOldSaveMovesOnceIntoTheSystemsFoldersAndTheOldFolderGoes()
    {
        File.WriteAllText(Path.Combine(Old, DataFolderLock.FILE_NAME), "");

        var moved = SaveMigration.FromOldPlace(Target, Old);

        Assert.Equal(Target, moved.Folders);
        Assert.Equal($"moved the save from {Old} to {Target.Save}", moved.Note);
        // The lists are in ordinal order because Names sorts that way, and the lock file belongs
        // to the save folder's expected content.
        Assert.Equal(["analytics.jsonl", DataFolderLock.FILE_NAME, "save.backup.db", "save.db", "save.db-wal"],
            Names(Target.Save));
        Assert.Equal(["delvora.log", "delvora.log.1", "window.json"], Names(Target.Local));
        Assert.All(OldFiles, name => Assert.Equal($"old {name}", File.ReadAllText(Path.Combine(Target.For(name), name))));
        Assert.False(Directory.Exists(Old));

        // An old copy of the game started later makes a new save there: today's save is never replaced by it.
        Directory.CreateDirectory(Old);
        File.WriteAllText(Path.Combine(Old, "save.db"), "older game");
        var again = SaveMigration.FromOldPlace(Target, Old);
        Assert.Null(again.Note);
        Assert.Equal("old save.db", File.ReadAllText(Path.Combine(Target.Save, "save.db")));
        Assert.Equal("older game", File.ReadAllText(Path.Combine(Old, "save.db")));
    }

    [Fact]
    public void AMoveCutShortBeforeTheSaveArrivedIsCarriedOnFromTheWholeOldFolder()
    {
        // A kill after some copies were renamed into place and one was half written.
        Directory.CreateDirectory(Target.Save);
        Directory.CreateDirectory(Target.Local);
        // save.db itself has not arrived yet, which is what leaves the old folder in charge. Were
        // it present, the old folder would be left alone, as the end of the first test shows.
        File.WriteAllText(Path.Combine(Target.Save, "save.backup.db"), "old save.backup.db");
        // The text is a cut-off start of "old save.db", so the content check below fails if this
        // remnant is taken for a finished copy.
        File.WriteAllText(Path.Combine(Target.Save, "save.db.moving"), "old sa");
        File.WriteAllText(Path.Combine(Target.Local, "delvora.log.moving"), "old delv");

        var moved = SaveMigration.FromOldPlace(Target, Old);

        Assert.NotNull(moved.Note);
        Assert.All(OldFiles, name => Assert.Equal($"old {name}", File.ReadAllText(Path.Combine(Target.For(name), name))));
        Assert.DoesNotContain(Names(Target.Save).Concat(Names(Target.Local)), n => n.EndsWith(".moving", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOldFolderInUseByAnotherCopyIsPlayedFromWhereItIsAndLeftWhole()
    {
        using (DataFolderLock.Acquire(Old))
        {
            var kept = SaveMigration.FromOldPlace(Target, Old);

            // Only the save folder is redirected to the old place; the other folders stay today's.
            Assert.Equal(Target with { Save = Old }, kept.Folders);
            Assert.Contains("another copy of the game is using it", kept.Note);
        }

        Assert.All(OldFiles, name => Assert.Equal($"old {name}", File.ReadAllText(Path.Combine(Old, name))));
        // A lock file alone means that no save file was copied before the move was given up.
        Assert.Equal([DataFolderLock.FILE_NAME], Names(Target.Save));
    }

    [Theory]
    [InlineData("same place")]
    [InlineData("no old save")]
    [InlineData("no old folder")]
    public void NothingMovesWithoutAnOldSaveInAnotherPlace(string situation)
    {
        var target = situation == "same place" ? DataFolders.One(Old) : Target;
        if (situation == "no old save")
        {
            // Both the save and its backup go, while save.db-wal stays: that file alone does not
            // count as a save worth moving. Of seven files, five must then remain.
            File.Delete(Path.Combine(Old, "save.db"));
            File.Delete(Path.Combine(Old, "save.backup.db"));
        }

        var result = SaveMigration.FromOldPlace(target, situation == "no old folder" ? null : Old);

        Assert.Equal(target, result.Folders);
        Assert.Null(result.Note);
        Assert.Equal(situation == "no old save" ? OldFiles.Length - 2 : OldFiles.Length, Names(Old).Length);
    }

    /// <summary>
    /// A missing folder counts as empty, so callers need not check for it. The file system promises
    /// no order, hence the sort.
    /// </summary>
    private static string[] Names(string folder) => Directory.Exists(folder)
        ? Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray()
        : [];
}
