/*
 * Drives a real host with an opener that cannot start, so the failure callback flashes the folder
 * in a notice bar, then ages the bar by hand until the notice is gone.
 */
using Delvora.Desktop.Window;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Tests.Window;

public sealed class NoticeBarTests
{
    [Fact]
    public void ADataFolderThatCannotBeOpenedSaysSoInTheNoticeBarForAFewSeconds()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-open-{Guid.NewGuid():N}");
        var log = new MemoryLog();
        var bar = new NoticeBar(null);
        var flashed = new ManualResetEventSlim();
        try
        {
            var opener = new Hosting.SystemOpener { Program = Path.Combine(dir, "no-such-opener") };
            using var host = new WindowHost(Hosting.DataFolders.One(dir), log)
            {
                Opener = opener,
                OpenFailed = folder =>
                {
                    // Flash comes before Set, so once the wait returns the bar already holds the
                    // notice.
                    bar.Flash(folder);
                    flashed.Set();
                },
            };
            host.OpenDataFolder();

            Assert.True(flashed.Wait(TimeSpan.FromSeconds(30)));
            Assert.True(bar.Update(0.1f));
            Assert.Equal([dir], bar.Shown);
            Assert.Contains(log.Lines, l => l.Message.Contains("cannot open the data folder", StringComparison.Ordinal));
            // 0.1 plus FLASH_SECONDS - 1 is 0.9 short of the limit, so nothing changes yet; one
            // more second passes it.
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
