/*
 * Exercises FileLog on a real temporary folder: the format of its lines, passing them on to a next
 * log, rotation by size, and carrying on when the folder cannot be written. The clock is fixed, so
 * timestamps can be compared exactly.
 */
using Delvora.Desktop.Hosting;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Tests;

public sealed class FileLogTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-log-{Guid.NewGuid():N}");

    /// <summary>
    /// The constructor does not create the folder; FileLog does so when it can, hence the check
    /// before deleting.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void LinesGoToTheFileAndOnToTheNextLog()
    {
        var next = new MemoryLog();
        // The block closes the log before its file is read back.
        using (var log = new FileLog(_dir, next, () => Noon))
        {
            log.Warning("Store", "cannot write");
            log.Crash(new InvalidOperationException("boom"));
        }

        var lines = File.ReadAllLines(Path.Combine(_dir, FileLog.FILE_NAME));
        Assert.Equal("2026-05-01 12:00:00.000 [Warning] Store: cannot write", lines[0]);
        Assert.Contains("unhandled exception: System.InvalidOperationException: boom", lines[1], StringComparison.Ordinal);
        Assert.Equal(2, next.Lines.Count);
    }

    [Fact]
    public void TheFileRotatesAtItsSizeAndKeepsTwoOlderFiles()
    {
        const long max = 2000;
        using (var log = new FileLog(_dir, null, () => Noon, maxBytes: max))
        {
            // Each line takes roughly 90 bytes, so 200 lines come to about 17 KB. That is far more
            // than three files of 2000 bytes hold, and the oldest lines must be dropped.
            for (var i = 0; i < 200; i++)
            {
                log.Info("Game", $"line {i:D3} " + new string('x', 40));
            }
        }

        var names = Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal([FileLog.FILE_NAME, FileLog.FILE_NAME + ".1", FileLog.FILE_NAME + ".2"], names);
        // The allowance of 100 bytes leaves room for one line that crosses the limit.
        Assert.All(names, n => Assert.InRange(new FileInfo(Path.Combine(_dir, n)).Length, 1, max + 100));
        Assert.Contains("line 199", File.ReadAllText(Path.Combine(_dir, FileLog.FILE_NAME)), StringComparison.Ordinal);
        var older = File.ReadAllLines(Path.Combine(_dir, FileLog.FILE_NAME + ".2"));
        var newer = File.ReadAllLines(Path.Combine(_dir, FileLog.FILE_NAME + ".1"));
        // All timestamps are equal, so the zero-padded line number decides the ordinal comparison.
        Assert.True(string.CompareOrdinal(older[^1], newer[0]) < 0, "the .2 file holds the lines before the .1 file");
    }

    [Fact]
    public void AFolderThatCannotBeWrittenLeavesThePassedOnLinesAfterOneWarning()
    {
        Directory.CreateDirectory(_dir);
        // A regular file stands where a parent folder is needed, so creating the data folder has
        // to fail.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var next = new MemoryLog();

        using var log = new FileLog(Path.Combine(blocker, "data"), next, () => Noon);
        log.Info("Game", "still playing");

        Assert.False(log.Writing);
        Assert.Equal(2, next.Lines.Count);
        Assert.Contains("stderr only", next.Lines[0].Message, StringComparison.Ordinal);
        Assert.Equal("still playing", next.Lines[1].Message);
    }
}
