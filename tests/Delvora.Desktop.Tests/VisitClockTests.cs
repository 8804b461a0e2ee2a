using System.Globalization;
using System.Text.Json;
using Delvora.Desktop.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Delvora.Desktop.Tests;

/// <summary>The visit time on a real save under a clock the test sets: a game killed mid-session starts again
/// without paying its play as time away.</summary>
public sealed class VisitClockTests : IDisposable
{
    private const string FAKETIME_LIBRARY = "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1";
    private static readonly DateTimeOffset Start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-visit-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [SkippableFact]
    public void AKilledSessionIsNotPaidAgainAsTimeAway()
    {
        Skip.IfNot(File.Exists(FAKETIME_LIBRARY), "libfaketime is not installed");
        var data = Path.Combine(_dir, "data");
        var startMinute = Start.ToUnixTimeSeconds() / 60;
        long stored;
        // A minute of clock per second: a session of several minutes in a few seconds.
        using (var game = DesktopProcess.Start(["--headless", "--seconds", "100000", "--data-dir", data],
                   Clock(Start, "x60")))
        {
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while ((stored = StoredVisit(data)) < startMinute + 6)
            {
                Assert.False(game.Process.HasExited, game.Process.HasExited ? game.Process.StandardError.ReadToEnd() : "");
                Assert.True(DateTime.UtcNow < deadline, $"the stored visit stayed at {stored}");
                Thread.Sleep(100);
            }
        }

        var next = DateTimeOffset.FromUnixTimeSeconds((stored + 1) * 60);
        var r = DesktopProcess.Run(["--headless", "--seconds", "1", "--data-dir", data], Clock(next, ""));

        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(r.Stdout);
        var offline = doc.RootElement.GetProperty("offline");
        Assert.InRange(offline.GetProperty("minutes").GetInt64(), 0, 1);
        Assert.False(offline.GetProperty("shown").GetBoolean());
    }

    private static Dictionary<string, string> Clock(DateTimeOffset at, string speed) => new()
    {
        ["LD_PRELOAD"] = FAKETIME_LIBRARY,
        ["FAKETIME"] = "@" + at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + speed,
        ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
        ["TZ"] = "UTC",
    };

    /// <summary>The visit minute the save on disk holds, read beside the running game; 0 before there is one.</summary>
    private static long StoredVisit(string data)
    {
        var db = Path.Combine(data, "save.db");
        if (!File.Exists(db))
        {
            return 0;
        }

        try
        {
            using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT t FROM kv WHERE key = 'TIMEMINUTES1'";
            return command.ExecuteScalar() is string text ? long.Parse(text, CultureInfo.InvariantCulture) : 0;
        }
        catch (SqliteException)
        {
            // Created but not yet holding the table.
            return 0;
        }
    }
}
