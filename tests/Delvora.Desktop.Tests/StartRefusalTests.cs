/*
 * Starts the real executable in conditions it must refuse: no usable display, a screenshot path
 * that can't be written, or absent resources. Each test passes a data folder inside its own
 * temporary directory and then checks the exit code, the message and that the folder was not
 * created. The tests never create that folder themselves, so finding it would mean the refused run
 * had already begun to touch the save. Dispose removes the temporary directory afterwards.
 */
using System.Diagnostics;
using Delvora.Desktop.Tests.Support;

namespace Delvora.Desktop.Tests;

/// <summary>Starts that cannot go on end with one line and exit 1, and leave the data folder alone.</summary>
[Collection(DisplayCollection.NAME)]
public sealed class StartRefusalTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own directory, which is
    /// not created until a test needs it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-refusal-{Guid.NewGuid():N}");

    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":377", "cannot open the display :377")]
    public void WithoutADisplayTheWindowIsNotOpenedAndTheRunSaysHowToPlay(string? value, string why)
    {
        var env = value is null ? null : new Dictionary<string, string> { ["DISPLAY"] = value };
        // A null value removes DISPLAY from the environment the child inherits; otherwise a
        // display set for the test run would be picked up. The other case needs no X server to be
        // listening on :377.
        var r = DesktopProcess.Run(["--data-dir", Data], env, unset: value is null ? ["DISPLAY"] : null);

        Assert.Equal(1, r.ExitCode);
        // Dropping empty entries discards the final newline, so Single means exactly one non-empty
        // line.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"no display was found ({why})", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.False(Directory.Exists(Data));
    }

    [SkippableTheory]
    [InlineData("under a file")]
    [InlineData("on a read-only disk")]
    public void AScreenshotPathThatCannotBeMadeEndsTheRunWithOneLine(string where)
    {
        // A working display is needed so that the refusal can only come from the path; without one
        // the test is skipped.
        var x = display.Require();
        Directory.CreateDirectory(_dir);
        var parent = Path.Combine(_dir, "parent");
        if (where == "under a file")
        {
            // A file in the parent's place makes the path impossible for any user. The read-only
            // mount in the other case also stops root, which permission bits would not.
            File.WriteAllText(parent, "a file where a folder should be");
        }
        else
        {
            Directory.CreateDirectory(parent);
            // Any result but 0 skips the test, including the -1 for a mount program that can't be
            // started. This stands before the try, so nothing is unmounted that was never mounted.
            Skip.If(Run("mount", "-t", "tmpfs", "-o", "size=64k,ro", "tmpfs", parent) != 0, "mounting is not permitted here");
        }

        try
        {
            var shot = Path.Combine(parent, "a.png");
            var r = DesktopProcess.Run(["--screenshot", shot, "--seconds", "1", "--data-dir", Data],
                new Dictionary<string, string> { ["DISPLAY"] = x });

            Assert.Equal(1, r.ExitCode);
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"cannot write the screenshot {shot}", line);
            Assert.False(Directory.Exists(Data));
        }
        finally
        {
            if (where != "under a file")
            {
                // Must happen before Dispose, whose recursive delete would otherwise run into the
                // read-only mount. The lazy option detaches it even if it is still in use.
                Run("umount", "-l", parent);
            }
        }
    }

    /// <summary>
    /// Returns the program's exit code, or -1 when it can't be started, so callers can treat
    /// anything but 0 as failure.
    /// </summary>
    private static int Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    [Fact]
    public void AnInstallWithoutItsResourcesSaysSoNamesTheFolderAndLeavesTheSaveAlone()
    {
        // A copy of the installed game with its resources folder missing, then present but empty.
        var install = Path.Combine(_dir, "install");
        Copy(AppContext.BaseDirectory, install, skip: "resources");
        var resources = Path.Combine(install, "resources");
        // The missing case has to come first, because the second pass creates the folder and
        // leaves it in place.
        foreach (var empty in new[] { false, true })
        {
            if (empty)
            {
                Directory.CreateDirectory(resources);
            }

            var r = DesktopProcess.Run(["--headless", "--seconds", "1", "--data-dir", Data],
                executable: Path.Combine(install, "Delvora.Desktop.dll"));

            Assert.Equal(1, r.ExitCode);
            Assert.Contains(resources, r.Stderr);
            Assert.Contains(empty ? "is empty or incomplete" : "is missing", r.Stderr);
            Assert.Equal(string.Empty, r.Stdout);
            Assert.False(Directory.Exists(Data));
        }
    }

    /// <summary>
    /// Copies recursively and passes skip down, so a folder of that name is left out at every
    /// depth. The target must be fresh, since File.Copy throws on an existing file.
    /// </summary>
    private static void Copy(string from, string to, string skip)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from).Where(d => Path.GetFileName(d) != skip))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)), skip);
        }
    }
}
