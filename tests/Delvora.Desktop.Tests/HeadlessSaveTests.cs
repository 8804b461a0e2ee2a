/*
 * Runs the game as a separate headless process and judges it from outside: by its exit code, the
 * JSON summary on stdout, the text on stderr and the files it leaves on disk. Each test gets a
 * fresh scratch folder from the constructor, passes the child a path inside it, and Dispose
 * deletes the whole tree. The tests differ in how the run ends: two let a short --seconds limit
 * expire, while the signal test asks for a very long run and cuts it short with kill.
 */
using System.Diagnostics;
using System.Text.Json;
using Delvora.Desktop.Tests.Support;

namespace Delvora.Desktop.Tests;

/// <summary>What a headless run does with saves: it tells what the store said, keeps scratch files private, and
/// quits cleanly on a signal. Runs beside no window test: its games would slow the window's first seconds.</summary>
[Collection(DisplayCollection.NAME)]
public sealed class HeadlessSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-headless-test-{Guid.NewGuid():N}");

    public HeadlessSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheStoresNoticesGoToStderrAndIntoTheSummary()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Plain text is no SQLite database, so the run has to take its damaged-save path instead
        // of just opening the file.
        File.WriteAllText(Path.Combine(data, "save.db"), "not a save at all");

        var r = DesktopProcess.Run(["--headless", "--seconds", "1", "--data-dir", data]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(r.Stdout);
        // Single fails on no notice as well as on two, so one damaged file must lead to exactly
        // one message.
        var notice = Assert.Single(doc.RootElement.GetProperty("notices").EnumerateArray()).GetString()!;
        Assert.Contains("damaged", notice);
        // The whole notice from the summary has to appear in stderr, not just a similar message.
        Assert.Contains(notice, r.Stderr);
        Assert.True(doc.RootElement.GetProperty("logErrors").GetInt32() > 0);
    }

    [Fact]
    public void WithoutADataFolderARunWritesOnlyToAPrivateFolderItRemoves()
    {
        // A planted link where a shared folder used to be must not be followed.
        var tmp = Path.Combine(_dir, "tmp");
        var target = Path.Combine(_dir, "target");
        Directory.CreateDirectory(tmp);
        Directory.CreateDirectory(target);
        Directory.CreateSymbolicLink(Path.Combine(tmp, "delvora-headless"), target);

        var r = DesktopProcess.Run(["--headless", "--seconds", "2"], new Dictionary<string, string> { ["TMPDIR"] = tmp });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(target));
        // The planted link is the only entry left, so any folder the run made under TMPDIR was
        // gone by the time it exited.
        Assert.Equal([Path.Combine(tmp, "delvora-headless")], Directory.GetFileSystemEntries(tmp));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task ASignalEndsTheRunTheWayQuittingDoes(string signal)
    {
        var data = Path.Combine(_dir, "data");
        using var p = DesktopProcess.Start(["--headless", "--seconds", "100000", "--data-dir", data]);
        // Both pipes are drained from the start, because a child that fills an unread pipe blocks
        // on its next write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        // The appearance of save.db marks that the run has got as far as its store. After 30
        // seconds the loop merely ends, and the checks further down report the failure.
        while (!File.Exists(Path.Combine(data, "save.db")) && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(50);
        }

        // The extra second lets the run play some frames, since the range check below rejects a
        // count of 0.
        Thread.Sleep(1000);
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(p.WaitForExit(20_000), "the run did not end after the signal");
        var errors = await stderr;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");

        // The summary is only printed on the way out that closing takes; the quit step stored the visit time.
        using var doc = JsonDocument.Parse(await stdout);
        var frames = doc.RootElement.GetProperty("frames").GetInt32();
        // At 60 frames for each requested second a full run would count 6,000,000, so 5,999,999 or
        // fewer shows that the signal cut it short.
        Assert.InRange(frames, 1, 100000 * 60 - 1);
        // ReadOnly keeps the check from creating a missing database, and without pooling the file
        // is released with the connection, before Dispose deletes the folder.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(data, "save.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM kv WHERE key = 'TIMEMINUTES1'";
        Assert.Equal(1L, command.ExecuteScalar());
    }
}
