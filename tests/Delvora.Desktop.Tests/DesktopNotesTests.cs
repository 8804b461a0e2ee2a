/*
 * Runs ScreenshotFolder and CrashNote against a real temporary folder that each test case creates
 * and deletes for itself. Screenshot names depend on the files already there, and a crash note
 * lasts from Record until the first Take, so the order of calls in each test matters.
 */
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Window;

namespace Delvora.Desktop.Tests;

/// <summary>The files the window leaves in the data folder for the player: F12's pictures and the note of a crash.</summary>
public sealed class DesktopNotesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-notes-{Guid.NewGuid():N}");

    public DesktopNotesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ScreenshotsAreNamedByTheLocalTimeAndNeverReplaceOneTakenInTheSameSecond()
    {
        var at = new DateTime(2027, 1, 5, 9, 7, 3, DateTimeKind.Local);
        var names = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var file = ScreenshotFolder.NextFile(_dir, at);
            // The file has to exist before the next call, since only a taken name leads to the
            // suffixes -2 and -3. CreateDirectory does nothing when the folder is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "taken");
            names.Add(Path.GetRelativePath(_dir, file));
        }

        Assert.Equal(
        [
            Path.Combine("screenshots", "delvora-2027-01-05_09-07-03.png"),
            Path.Combine("screenshots", "delvora-2027-01-05_09-07-03-2.png"),
            Path.Combine("screenshots", "delvora-2027-01-05_09-07-03-3.png"),
        ], names);
    }

    [Fact]
    public void ACrashIsReportedAtTheNextStartOnceOnly()
    {
        Assert.False(CrashNote.Take(_dir));

        CrashNote.Record(_dir, DateTimeOffset.UnixEpoch);

        Assert.True(CrashNote.Take(_dir));
        // The first Take removed the note, so the same crash is not reported again.
        Assert.False(CrashNote.Take(_dir));
        Assert.False(File.Exists(Path.Combine(_dir, CrashNote.FILE_NAME)));
    }

    [Fact]
    public void AFolderInThePlaceOfTheNoteIsNoCrashAndIsLeftAlone()
    {
        var folder = Path.Combine(_dir, CrashNote.FILE_NAME);
        Directory.CreateDirectory(folder);

        Assert.False(CrashNote.Take(_dir));
        Assert.True(Directory.Exists(folder));
    }
}
