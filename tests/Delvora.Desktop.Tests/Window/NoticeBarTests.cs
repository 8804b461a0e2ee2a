using Delvora.Desktop.Window;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Tests.Window;

public sealed class NoticeBarTests
{
    [SkippableFact]
    public void ADataFolderThatCannotBeOpenedSaysSoInTheNoticeBarForAFewSeconds()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        Skip.If(path.Split(':').Any(d => File.Exists(Path.Combine(d, "xdg-open"))), "xdg-open is installed: it would open the folder");
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-open-{Guid.NewGuid():N}");
        var log = new MemoryLog();
        var bar = new NoticeBar(null);
        try
        {
            using var host = new WindowHost(dir, log) { OpenFailed = bar.Flash };
            host.OpenDataFolder();

            Assert.True(bar.Update(0.1f));
            Assert.Equal([dir], bar.Shown);
            Assert.Contains(log.Lines, l => l.Message.Contains("cannot open the data folder", StringComparison.Ordinal));
            Assert.False(bar.Update(NoticeBar.FLASH_SECONDS - 1f));
            Assert.True(bar.Update(1f));
            Assert.Empty(bar.Shown);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
