using Delvora.Desktop.Tests.Support;
using Delvora.Window.Tests.Support;

namespace Delvora.Window.Tests;

[Collection(DisplayCollection.NAME)]
public class SecondCopyTests(VirtualDisplay display)
{
    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_3_without_a_window()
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

            var second = DesktopProcess.Run(["--screenshot", Path.Combine(dir, "second.png"), "--seconds", "30", "--data-dir", data],
                env, timeoutMs: 6000);

            Assert.Equal(3, second.ExitCode);
            Assert.Contains("already running", second.Stderr);
            Assert.False(File.Exists(Path.Combine(dir, "second.png")));
            Assert.Equal(0, first.Result.ExitCode);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
