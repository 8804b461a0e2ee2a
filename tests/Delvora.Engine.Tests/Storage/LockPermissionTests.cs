/*
 * Checks how a store run by an unprivileged user treats a lock file that belongs to the user
 * running the tests. The theory hands the data folder, but not the lock file, to NOBODY and in one
 * case holds the lock itself. Probe then starts a separate program as that user, and the asserts
 * judge the lines it printed. Running it twice shows whether the first run really saved.
 */
using System.Diagnostics;

namespace Delvora.Engine.Tests.Storage;

/// <summary>A lock file of another user, met by a game run as "nobody": one that may not be opened at all does not stop
/// saving; one that can be read is still locked through it, so a live copy holding it keeps a second one out.</summary>
public sealed class LockPermissionTests : IDisposable
{
    private const int NOBODY = 65534;

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The second and third rows share one mode and differ only in whether the test holds the lock.
    /// "locked" is checked by the absence of the notice, since nothing is printed for it.
    /// </summary>
    public static TheoryData<UnixFileMode, bool, string> Locks => new()
    {
        { UnixFileMode.UserRead | UnixFileMode.UserWrite, false, "notice" },
        { UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, false, "locked" },
        { UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, true, "refused" },
    };

    [OtherUserTheory]
    [MemberData(nameof(Locks))]
    public void Another_users_lock_file_saves_anyway_unless_a_live_copy_holds_it(UnixFileMode mode, bool held,
        string expected)
    {
        Directory.CreateDirectory(_folder.DataFolder);
        // Only the folder changes hands. The lock file written next stays with the test's user, so
        // its mode bits decide whether the probe may open it.
        Run("chown", $"{NOBODY}:{NOBODY}", _folder.DataFolder);
        var lockPath = Path.Combine(_folder.DataFolder, Engine.Storage.DataFolderLock.FILE_NAME);
        File.WriteAllText(lockPath, "1\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(lockPath, mode);
        }

        // The lock must stay held while the probe runs, hence a using that lasts to the end of the
        // method.
        using var holder = held ? Engine.Storage.DataFolderLock.Acquire(_folder.DataFolder) : null;

        var first = Probe("LEVEL1", 1);
        if (expected == "refused")
        {
            Assert.Equal(["refused: Delvora is already running with the data folder " + _folder.DataFolder], first);
            return;
        }

        var notice = $"notice: The lock file {lockPath} cannot be used (it may not be opened";
        Assert.DoesNotContain(first, l => l.StartsWith("problem:", StringComparison.Ordinal));
        Assert.Equal(expected == "notice", first.Exists(l => l.StartsWith(notice, StringComparison.Ordinal)));
        // The probe prints the value it found before storing its own: 0 in the first run, which
        // was given 1, then 1 in the second, which was given 2.
        Assert.Equal("LEVEL1=0", first[^1]);
        Assert.Equal("LEVEL1=1", Probe("LEVEL1", 2)[^1]);
    }

    /// <summary>Runs the store probe once as nobody and returns what it printed.</summary>
    private List<string> Probe(string key, int value)
    {
        var start = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            $"--reuid={NOBODY}", $"--regid={NOBODY}", "--clear-groups",
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Delvora.StoreProbe.dll"), _folder.DataFolder, "--once", key,
            value.ToString(System.Globalization.CultureInfo.InvariantCulture),
        })
        {
            start.ArgumentList.Add(arg);
        }

        // The child inherits this process's environment, so HOME would otherwise name the home of
        // the tests' own user.
        start.Environment["HOME"] = Path.GetTempPath();
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var probe = Process.Start(start)!;
        try
        {
            // Both streams are drained before the wait, because a child that fills an unread pipe
            // would block and never exit.
            var error = probe.StandardError.ReadToEndAsync();
            var output = probe.StandardOutput.ReadToEndAsync();
            Assert.True(probe.WaitForExit(TimeSpan.FromSeconds(30)), "the probe did not finish");
            Assert.True(probe.ExitCode is 0 or 3, $"exit {probe.ExitCode}: {error.Result}");
            return [.. output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
        }
        finally
        {
            if (!probe.HasExited)
            {
                probe.Kill(entireProcessTree: true);
            }
        }
    }

    private static void Run(string file, params string[] args)
    {
        using var process = Process.Start(file, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
