/*
 * Starts the game twice on one data folder and checks that the second process gives way to the
 * first. The first runs on a background task, and the second starts only once the first one's
 * window is visible. The second's exit code, messages and absent screenshot are checked at once,
 * the log and the socket file after the first has exited.
 */
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Tests.Support;
using Delvora.Window.Tests.Support;

namespace Delvora.Window.Tests;

[Collection(DisplayCollection.NAME)]
public class SecondCopyTests(VirtualDisplay display)
{
    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_brings_the_first_forward_and_exits_with_3_without_a_window()
    {
        var x = new XSession(display.Require());
        Skip.If(XSession.Missing is not null, $"{XSession.Missing} is not installed");
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-second-{Guid.NewGuid():N}");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        try
        {
            var first = Task.Run(() => DesktopProcess.Run(["--screenshot", Path.Combine(dir, "first.png"), "--seconds", "8",
                "--data-dir", data], env));
            x.WaitForWindow();

            // The 6 second limit is well under the 30 seconds asked for, so a second copy that
            // played on would not finish within it.
            var second = DesktopProcess.Run(["--screenshot", Path.Combine(dir, "second.png"), "--seconds", "30", "--data-dir", data],
                env, timeoutMs: 6000);

            Assert.Equal(3, second.ExitCode);
            Assert.Contains("already running", second.Stderr);
            Assert.Contains("the running game was asked to come to the front", second.Stderr);
            Assert.False(File.Exists(Path.Combine(dir, "second.png")));
            // Reading Result blocks until the first game exits, which the socket check below
            // depends on.
            Assert.Equal(0, first.Result.ExitCode);
            Assert.Contains("a second copy was started on this data folder: the window comes to the front",
                File.ReadAllText(Path.Combine(data, "delvora.log")));
            Assert.False(File.Exists(Path.Combine(data, ForwardRequests.FILE_NAME)), "the socket goes with the game");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
