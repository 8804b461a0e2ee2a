/*
 * Checks that the program copes with bad content and bad file types in its data folder. Plant puts
 * an obstacle where a file belongs, the code under test is then run through Promptly, since
 * reading a pipe or an endless device can block for ever, and the assertions look at what became
 * of the folder and what was logged. Other tests feed out-of-range repeat intervals, a huge log
 * line and a full disk. The folder and the memory log are fresh for each test, as xUnit builds a
 * new instance per test.
 */
using System.Diagnostics;
using System.Globalization;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Services;
using Delvora.Desktop.Window;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;

namespace Delvora.Desktop.Tests;

/// <summary>The side files of the data folder (window state, notifications, log, event lines) on a real file system,
/// with whatever a hostile or unlucky disk puts in their place.</summary>
public sealed class SideFileTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "delvora-side-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    public SideFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>.</summary>
    private static void Plant(string path, string kind)
    {
        switch (kind)
        {
            case "pipe":
                Assert.Equal(0, Run("mkfifo", path));
                break;
            case "folder":
                // The folder is not empty, so a plain non-recursive delete could not clear it
                // away.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "link to /dev/zero":
                // Reading through this link never reaches an end.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "5 GB":
                using (var f = File.Create(path))
                {
                    // Sparse: it costs no disk.
                    f.SetLength(5L * 1024 * 1024 * 1024);
                }

                break;
            case "not JSON":
                File.WriteAllText(path, "{ not json");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static int Run(string file, params string[] args)
    {
        // The arguments go over as a list, without a shell, so a path needs no quoting.
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Runs <paramref name="action"/>, failing (rather than hanging the run) when it does not end.</summary>
    private static T Promptly<T>(Func<T> action)
    {
        var task = Task.Run(action);
        // A timeout fails the test but does not stop the task, which goes on in the background; an
        // exception from the action surfaces here, wrapped in an AggregateException.
        Assert.True(task.Wait(Patience), "it hangs");
        return task.Result;
    }

    [Theory]
    [InlineData(WindowStateFile.FILE_NAME, "pipe")]
    [InlineData(WindowStateFile.FILE_NAME, "folder")]
    [InlineData(WindowStateFile.FILE_NAME, "link to /dev/zero")]
    [InlineData(WindowStateFile.FILE_NAME, "5 GB")]
    [InlineData(WindowStateFile.FILE_NAME, "not JSON")]
    [InlineData(LocalNotificationService.FILE_NAME, "pipe")]
    [InlineData(LocalNotificationService.FILE_NAME, "folder")]
    [InlineData(LocalNotificationService.FILE_NAME, "link to /dev/zero")]
    [InlineData(LocalNotificationService.FILE_NAME, "5 GB")]
    [InlineData(LocalNotificationService.FILE_NAME, "not JSON")]
    public void ASideFileThatCannotBeReadIsSetAsideWithOneLineAndTheGameStarts(string name, string kind)
    {
        var path = Path.Combine(_dir, name);
        Plant(path, kind);
        var platform = new RaylibPlatform(_dir, windowed: false, dev: false);

        // Both loaders have to report emptiness, null for the window state and no pending entries
        // for the notifications, instead of throwing.
        var nothing = Promptly(() => name == WindowStateFile.FILE_NAME
            ? new WindowStateFile(path, _log).Load() is null
            : new LocalNotificationService(_dir, platform, _log).Pending.Count == 0);

        Assert.True(nothing);
        Assert.Equal(FileKind.Kind.Missing, FileKind.Of(path));
        Assert.NotEqual(FileKind.Kind.Missing, FileKind.Of(path + DataFile.ASIDE_SUFFIX));
        Assert.Contains("set aside", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
        // This bears on the link row alone; for other kinds it compares a constant with itself.
        // The link itself has to be moved, still pointing at its target.
        Assert.Equal("/dev/zero", kind == "link to /dev/zero" ? new FileInfo(path + DataFile.ASIDE_SUFFIX).LinkTarget : "/dev/zero");
    }

    /// <summary>
    /// An interval of 1e308 s is cut to 366 days and 5e-324 s raised to one minute. In the last row
    /// the hour is in range, but the next time would fall in the year 10000, which DateTimeOffset
    /// cannot hold; -1 marks that no repeat is left.
    /// </summary>
    [Theory]
    [InlineData("1e308", "2026-03-01T09:00:00+00:00", 366 * 24 * 60)]
    [InlineData("5e-324", "2026-03-01T09:00:00+00:00", 1)]
    [InlineData("3600", "9999-12-31T23:00:00+00:00", -1)]
    public void RepeatIntervalsOutOfRangeAreClampedAndAClockAtTheLastDateEndsARepeat(string seconds,
        string now, int nextMinutes)
    {
        var clock = DateTimeOffset.Parse(now, CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(_dir, LocalNotificationService.FILE_NAME), $$"""
            [{ "key": "hourly", "title": "T", "text": "M", "fireTime": "2026-03-01T08:00:00+00:00", "repeatSeconds": {{seconds}} }]
            """);
        var platform = new RaylibPlatform(_dir, windowed: false, dev: false, () => clock);

        var service = Promptly(() => new LocalNotificationService(_dir, platform, _log));

        Assert.Equal("hourly", Assert.Single(service.Missed).Key);
        if (nextMinutes < 0)
        {
            Assert.Empty(service.Pending);
        }
        else
        {
            var next = Assert.Single(service.Pending);
            Assert.Equal(TimeSpan.FromMinutes(nextMinutes), next.RepeatInterval);
            // The missed 8:00 firing is brought forward to the clock or later, by at most one
            // interval.
            Assert.InRange(next.FireTime, clock, clock.AddMinutes(nextMinutes));
            Assert.Contains("out of range", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
        }

        // Clamping a value does not count as damage, so the file stays in place.
        Assert.False(File.Exists(Path.Combine(_dir, LocalNotificationService.FILE_NAME + DataFile.ASIDE_SUFFIX)));
    }

    [Theory]
    [InlineData(FileLog.FILE_NAME + ".1", "folder")]
    [InlineData(FileLog.FILE_NAME + ".2", "folder")]
    [InlineData(FileLog.FILE_NAME + ".2", "pipe")]
    [InlineData(FileLog.FILE_NAME, "pipe")]
    [InlineData(FileLog.FILE_NAME, "folder")]
    public void TheLogSetsAsideWhateverIsNotARegularFileInItsPlaceAndKeepsWriting(string name, string kind)
    {
        Plant(Path.Combine(_dir, name), kind);
        var next = new MemoryLog();

        Promptly(() =>
        {
            // 200 messages of 49 characters make at least 9,800 bytes, so the limit of 2,000 is
            // passed several times and an obstacle at .1 or .2 comes into play.
            using var log = new FileLog(_dir, next, () => DateTimeOffset.UnixEpoch, maxBytes: 2000);
            for (var i = 0; i < 200; i++)
            {
                log.Info("Game", $"line {i:D3} " + new string('x', 40));
            }

            return log.Writing;
        });

        Assert.Contains("line 199", File.ReadAllText(Path.Combine(_dir, FileLog.FILE_NAME)), StringComparison.Ordinal);
        Assert.Equal(FileKind.Kind.Regular, FileKind.Of(Path.Combine(_dir, FileLog.FILE_NAME + ".2")));
        Assert.NotEqual(FileKind.Kind.Missing, FileKind.Of(Path.Combine(_dir, name + DataFile.ASIDE_SUFFIX)));
        Assert.Single(next.Lines, l => l.Message.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void AHugeLineIsCutInTheLogAndInWhatItPassesOn()
    {
        var next = new MemoryLog();
        using (var log = new FileLog(_dir, next, () => DateTimeOffset.UnixEpoch))
        {
            // The message is over 20 million characters, while line and message must stay near
            // MAX_LINE; the margins of 200 and 100 below leave room for the note on the cut and
            // whatever else the log adds.
            log.Warning("Rewards", "record \"" + new string('7', 20 * 1024 * 1024) + "\" is unreadable");
        }

        var line = Assert.Single(File.ReadAllLines(Path.Combine(_dir, FileLog.FILE_NAME)));
        Assert.InRange(line.Length, FileLog.MAX_LINE, FileLog.MAX_LINE + 200);
        Assert.EndsWith("more characters)", line, StringComparison.Ordinal);
        Assert.InRange(Assert.Single(next.Lines).Message.Length, FileLog.MAX_LINE, FileLog.MAX_LINE + 100);
    }

    [Theory]
    [InlineData("analytics.jsonl", "link")]
    [InlineData("sessions.jsonl", "link")]
    [InlineData("analytics.jsonl", "pipe")]
    [InlineData("sessions.jsonl", "folder")]
    public void EventLinesAreNeverWrittenThroughALinkOrIntoAPipe(string name, string kind)
    {
        var path = Path.Combine(_dir, name);
        var elsewhere = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(elsewhere, "keep me");
        if (kind == "link")
        {
            File.CreateSymbolicLink(path, elsewhere);
        }
        else
        {
            Plant(path, kind);
        }

        // Opening a pipe for writing normally blocks until a reader appears, so this loop runs
        // under the time limit.
        Promptly(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                if (name == SessionArchiveFile.FILE_NAME)
                {
                    new SessionArchiveFile(_dir, _log).Append("{\"session\":null}");
                }
                else
                {
                    new JsonLinesFile(path, null, _log).Append("om_level_finished", []);
                }
            }

            return true;
        });

        // In the link rows this file is the link's target, so a write through the link would
        // change it.
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        // One line per file object: each of the three above is a new writer.
        Assert.All(_log.Lines, l => Assert.Contains("not a regular file", l.Message, StringComparison.Ordinal));
        Assert.Equal(3, _log.Lines.Count);
    }

    [SkippableFact]
    public void AFullDiskLeavesNoTornLineAndTheLinesGoInAgainOnceThereIsRoom()
    {
        var disk = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(disk);
        // Mounting needs privileges; where it fails the test is skipped. The 64 KiB file system
        // makes writes fail for real lack of space.
        Skip.If(Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk) != 0, "mounting is not permitted here");
        try
        {
            var path = Path.Combine(disk, "analytics.jsonl");
            var lines = new JsonLinesFile(path, null, _log);
            var filler = Path.Combine(disk, "filler");
            var big = new string('x', 3000);
            // Ten lines of some 3,000 characters take about half of the 65,536 bytes and leave
            // good lines for the comparison.
            for (var i = 0; i < 10; i++)
            {
                lines.Append("e" + i.ToString(CultureInfo.InvariantCulture), [new("pad", big)]);
            }

            using (var fill = File.Create(filler))
            {
                try
                {
                    fill.Write(new byte[1024 * 1024]);
                }
                catch (IOException)
                {
                    // The disk is full now.
                }
            }

            // The last block of the file may still have room for part of a 3,000-character line,
            // so a partial write would have to be undone for the two reads to match.
            var before = File.ReadAllText(path);
            lines.Append("torn", [new("pad", big)]);
            Assert.Equal(before, File.ReadAllText(path));
            Assert.Contains("dropped until", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);

            File.Delete(filler);
            // With the filler gone the next event is written. Each line still ends in a brace, so
            // no fragment was left, and the log tells of one loss, the event named torn.
            lines.Append("again", []);
            var all = File.ReadAllLines(path);
            Assert.All(all, l => Assert.EndsWith("}", l, StringComparison.Ordinal));
            Assert.Contains("\"again\"", all[^1], StringComparison.Ordinal);
            Assert.Contains("1 events were dropped", _log.Lines[^1].Message, StringComparison.Ordinal);
        }
        finally
        {
            // The mount has to go before Dispose deletes the folder recursively; -l detaches it
            // even while in use.
            Run("umount", "-l", disk);
        }
    }
}
