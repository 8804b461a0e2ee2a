/*
 * Runs the game as a child process and judges it from outside, by exit code, JSON summary, stderr
 * and the files it leaves. DesktopProcess.Run serves the runs that end by themselves. The signal
 * tests use Start and then Signal, which waits for the save to appear, sends the signal and
 * collects the output; AssertVisitTimeStored reads the save once the game has exited. One test
 * needs the display from the VirtualDisplay fixture, the others run headless.
 */
using System.Diagnostics;
using System.Text.Json;
using Delvora.Desktop.Tests.Support;

namespace Delvora.Desktop.Tests;

/// <summary>What a run does with saves: a headless one tells what the store said and keeps scratch files private,
/// and every run quits cleanly on a signal. Runs beside no other window test, whose first seconds its games would
/// slow down.</summary>
[Collection(DisplayCollection.NAME)]
public sealed class ProcessSaveTests(VirtualDisplay display) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-headless-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Some tests never create this folder: a skipped one stops early, and the newer-version
        // test uses its own.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void TheStoresNoticesGoToStderrAndIntoTheSummary()
    {
        Directory.CreateDirectory(_dir);
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Plain text where the game expects a SQLite database. The run must still end with exit
        // code 0 and tell of the damage.
        File.WriteAllText(Path.Combine(data, "save.db"), "not a save at all");

        var r = DesktopProcess.Run(["--headless", "--seconds", "1", "--data-dir", data]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(r.Stdout);
        // Single also fails on a second notice, so one damaged save must give one message, the
        // same in the summary and on stderr.
        var notice = Assert.Single(doc.RootElement.GetProperty("notices").EnumerateArray()).GetString()!;
        Assert.Contains("damaged", notice);
        Assert.Contains(notice, r.Stderr);
        Assert.True(doc.RootElement.GetProperty("logErrors").GetInt32() > 0);
    }

    [Fact]
    public void WithoutADataFolderARunWritesOnlyToAPrivateFolderItRemoves()
    {
        // A planted link where a shared folder used to be must not be followed.
        Directory.CreateDirectory(_dir);
        var tmp = Path.Combine(_dir, "tmp");
        var target = Path.Combine(_dir, "target");
        Directory.CreateDirectory(tmp);
        Directory.CreateDirectory(target);
        Directory.CreateSymbolicLink(Path.Combine(tmp, "delvora-headless"), target);

        // .NET takes its temporary folder from TMPDIR on Unix, so the run's scratch files land
        // beside the planted link.
        var r = DesktopProcess.Run(["--headless", "--seconds", "2"], new Dictionary<string, string> { ["TMPDIR"] = tmp });

        Assert.True(r.ExitCode == 0, r.Stderr);
        // Anything in here would have been written through the link.
        Assert.Empty(Directory.GetFileSystemEntries(target));
        // Only the link may be left, so the run's own scratch folder must be gone by the time it
        // exits.
        Assert.Equal([Path.Combine(tmp, "delvora-headless")], Directory.GetFileSystemEntries(tmp));
    }

    [Fact]
    public void SaveFromANewerVersionIsRefusedWithoutTouchingIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-newer-{Guid.NewGuid():N}");
        try
        {
            // The store makes a valid save first, so the format number edited below is all that
            // sets it apart from one the game accepts.
            var (store, _) = Delvora.Desktop.Hosting.StoreOpener.Open(dir);
            store!.Store.SetInt("COINS1", 4570);
            // Closed before the edit and the run, since an open store would have the game refused
            // as already running.
            store.Dispose();
            var db = Path.Combine(dir, "save.db");
            // Without pooling, disposing the connection really closes the file; a pooled one could
            // hold it open while the bytes are read and the game runs.
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "UPDATE meta SET value = '7' WHERE name = 'format'";
                command.ExecuteNonQuery();
            }

            // Taken after the edit, so the comparison covers only what the run does. The list of
            // names would also show a backup, a journal or a renamed save.
            var before = File.ReadAllBytes(db);
            var files = Directory.GetFiles(dir).Order(StringComparer.Ordinal).ToArray();
            var r = DesktopProcess.Run(["--headless", "--seconds", "1", "--data-dir", dir]);

            Assert.NotEqual(0, r.ExitCode);
            Assert.Contains("made by a newer version of Delvora", r.Stderr);
            Assert.Equal(string.Empty, r.Stdout);
            Assert.Equal(before, File.ReadAllBytes(db));
            Assert.Equal(files, Directory.GetFiles(dir).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Skip.If works by throwing, which a plain Theory would count as a failure.
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task ASignalEndsAHeadlessRunTheWayQuittingDoes(string signal)
    {
        // A shell's background job starts with SIGINT ignored, and the game inherits that.
        Skip.If(IgnoredHere(signal), $"SIG{signal} is ignored by this test run, so the game never receives it");
        var data = Path.Combine(_dir, "data");
        // About 28 hours of play, far beyond every wait in this test, so it is the signal that has
        // to end the run.
        using var game = DesktopProcess.Start(["--headless", "--seconds", "100000", "--data-dir", data]);
        var (exit, stdout, stderr) = await Signal(game.Process, data, signal);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");

        // The summary is only printed on the way out that closing takes.
        using var doc = JsonDocument.Parse(stdout);
        // At 60 frames a second the full run would have 6,000,000 frames. Fewer shows that it
        // stopped early, and at least one that it had begun to play.
        Assert.InRange(doc.RootElement.GetProperty("frames").GetInt32(), 1, 100000 * 60 - 1);
        AssertVisitTimeStored(data);
    }

    [SkippableFact]
    public async Task ATermSignalClosesTheWindowTheWayClosingItDoes()
    {
        var x = display.Require();
        var data = Path.Combine(_dir, "data");
        // Without --headless the run opens a window, and without --seconds it is given no length,
        // so the signal has to end it.
        using var game = DesktopProcess.Start(["--data-dir", data], new Dictionary<string, string> { ["DISPLAY"] = x });
        var (exit, _, stderr) = await Signal(game.Process, data, "TERM");

        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        AssertVisitTimeStored(data);
    }

    /// <summary>Sends <paramref name="signal"/> once the run has opened its save and played a second.</summary>
    private static async Task<(int Exit, string Stdout, string Stderr)> Signal(Process p, string data, string signal)
    {
        // Both pipes are drained from the start: a child that fills one nobody reads would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        // If the save never appears the loop gives up after 30 seconds and the signal is sent all
        // the same; the caller's checks then decide.
        while (!File.Exists(Path.Combine(data, "save.db")) && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            await Task.Delay(50);
        }

        // The save file can exist before the first frame is drawn, and the headless test needs at
        // least one.
        await Task.Delay(1000);
        // Uses the kill program because Process.Kill sends SIGKILL, which a process cannot handle,
        // so the game would have no chance to quit in order.
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Throws after 20 seconds, so a game that ignores the signal fails the test instead of
        // hanging it.
        await p.WaitForExitAsync(timeout.Token);
        // The reads finish only when the child's pipes close, so they are awaited after the exit.
        return (p.ExitCode, await stdout, await stderr);
    }

    /// <summary>Whether this process ignores <paramref name="signal"/> (its children then start ignoring it too).</summary>
    private static bool IgnoredHere(string signal)
    {
        var number = signal == "INT" ? 2 : 15;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask with signal n at bit n - 1: SIGINT (2) is 0x2 and SIGTERM
        // (15) is 0x4000. With no such line the signal counts as not ignored.
        return line is not null
               && (ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber,
                   System.Globalization.CultureInfo.InvariantCulture) & (1UL << (number - 1))) != 0;
    }

    /// <summary>The game's destruction step at quit stores the time of the visit.</summary>
    private static void AssertVisitTimeStored(string data)
    {
        // Read-only mode does not create a missing database, so a lost save fails at Open. Pooling
        // is off so that the file is closed before the folder is deleted.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(data, "save.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM kv WHERE key = 'TIMEMINUTES1'";
        // SQLite returns the count as a 64-bit integer, hence 1L.
        Assert.Equal(1L, command.ExecuteScalar());
    }
}
