/*
 * Points SystemOpener at small shell scripts instead of a real opener, then checks what the script
 * received or what Open reports back. The test framework makes a new instance for each case, so
 * each has its own temporary folder, deleted with the scripts by Dispose.
 */
using Delvora.Desktop.Hosting;

namespace Delvora.Desktop.Tests;

public sealed class SystemOpenerTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("delvora-opener-");

    public void Dispose() => _dir.Delete(recursive: true);

    [SkippableFact]
    public async Task TheTargetReachesTheOpenerAsOneArgumentWhateverItHolds()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in opener is a shell script");
        var record = Path.Combine(_dir.FullName, "args");
        // Records the argument count, then the first argument, so a target split at its spaces
        // would show a count above 1.
        var opener = Script("recording-opener", $"printf '%s\\n' \"$#\" \"$1\" > '{record}'");
        var target = Path.Combine(_dir.FullName, "a b; touch pwned $(id) `id` \"q\" 'x' &");

        var failure = await new SystemOpener(DesktopSystem.Linux) { Program = opener }.Open(target);

        Assert.Null(failure);
        Assert.Equal(["1", target], File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(_dir.FullName, "pwned")));
    }

    /// <summary>
    /// The system is passed in, so all rows run on one Unix host. Exit code 1 is a failure for
    /// MacOs but gives null for Windows.
    /// </summary>
    [SkippableTheory]
    [InlineData(DesktopSystem.Linux, 0, null)]
    [InlineData(DesktopSystem.Linux, 4, "exited with 4")]
    [InlineData(DesktopSystem.MacOs, 1, "exited with 1")]
    [InlineData(DesktopSystem.Windows, 1, null)]
    public async Task AnOpenerThatGivesUpIsReportedWhereItsExitCodeMeansSomething(DesktopSystem system, int code,
        string? reported)
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in opener is a shell script");
        var opener = Script("exiting-opener", $"exit {code}");

        var failure = await new SystemOpener(system) { Program = opener }.Open(_dir.FullName);

        if (reported is null)
        {
            Assert.Null(failure);
        }
        else
        {
            // Just the ending is compared, which leaves the wording before it free.
            Assert.EndsWith(reported, failure);
        }
    }

    [Fact]
    public async Task AMissingOpenerIsReportedAtOnce()
    {
        var opening = new SystemOpener { Program = Path.Combine(_dir.FullName, "no-such-opener") }.Open("/tmp");

        // Checked before the await: a program that cannot start must give a finished task with a
        // message, not an exception.
        Assert.True(opening.IsCompletedSuccessfully);
        Assert.NotNull(await opening);
    }

    private string Script(string name, string body)
    {
        var path = Path.Combine(_dir.FullName, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Setting a Unix file mode throws on Windows; elsewhere the script needs the execute bit
        // to be started directly.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }
}
