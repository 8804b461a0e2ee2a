/*
 * Starts the desktop program as a process and judges it by its exit code, its two output streams
 * and the report file. One test follows a short seeded run to its JSON summary, the other a
 * refused argument to the usage text.
 */
using System.Text.Json;
using Delvora.Desktop.Tests.Support;

namespace Delvora.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void HeadlessRunPrintsOneJsonSummaryAndWritesTheReport()
    {
        // Nothing here creates this folder, so the run has to.
        var report = Path.Combine(Path.GetTempPath(), $"delvora-report-{Guid.NewGuid():N}", "run.json");
        try
        {
            var r = DesktopProcess.Run(["--headless", "--seconds", "3", "--seed", "5", "--report", report]);

            Assert.True(r.ExitCode == 0, r.Stderr);
            // Parse accepts a single JSON value, so any stray text on standard output fails here.
            using var doc = JsonDocument.Parse(r.Stdout);
            var root = doc.RootElement;
            // 3 seconds at 60 frames each make 180, however fast the machine is.
            Assert.Equal(180, root.GetProperty("frames").GetInt32());
            Assert.Equal(5, root.GetProperty("seed").GetInt32());
            Assert.Equal(3.0, root.GetProperty("seconds").GetDouble(), 3);
            // The first miner has walked out of the house by then; kinds are named as the gifts name them.
            Assert.Equal(1, root.GetProperty("workers").GetProperty("Miner").GetInt32());
            // Timings differ between machines, so only their presence or sign is checked.
            Assert.True(root.GetProperty("msPerFrameMedian").GetDouble() >= 0);
            foreach (var name in new[] { "coins", "level", "columnsLeft", "msPerFrameMean" })
            {
                Assert.True(root.TryGetProperty(name, out _), $"summary lacks {name}");
            }

            Assert.Equal(r.Stdout.Trim(), File.ReadAllText(report).Trim());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(report)!, recursive: true);
        }
    }

    [Fact]
    public void MalformedArgumentExitsWithCodeTwoAndTheUsage()
    {
        var r = DesktopProcess.Run(["--headless", "--seconds", "soon"]);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--seconds needs a positive number of seconds, got 'soon'", r.Stderr);
        Assert.Contains("usage:", r.Stderr);
        // Errors stay off standard output, which is kept for the summary.
        Assert.Equal(string.Empty, r.Stdout);
    }
}
