/*
 * Checks three decisions made around start-up and links: which data folder is chosen, which
 * addresses may be opened in a browser, and that a data folder has one owner at a time. The first
 * two are tested as plain functions of their inputs, while the third opens real stores in a
 * temporary folder.
 */
using Delvora.Desktop.Hosting;

namespace Delvora.Desktop.Tests;

public class HostingTests
{
    [Theory]
    [InlineData("/saves/a", null, "/saves/a")]
    [InlineData(null, "/xdg", "/xdg/delvora")]
    [InlineData(null, "relative/xdg", "/home/p/.local/share/delvora")]
    [InlineData(null, "", "/home/p/.local/share/delvora")]
    [InlineData(null, null, "/home/p/.local/share/delvora")]
    public void DataFolderFollowsTheCommandLineThenXdgThenHome(string? cli, string? xdg, string expected)
    {
        // The environment is passed in as a lookup, so the result does not depend on the machine's
        // own variables. An empty or relative XDG_DATA_HOME counts as unset and falls through to
        // the home folder.
        var dir = DataFolder.Resolve(cli, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p");

        Assert.Equal(expected, dir);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesReachTheBrowser(string url, bool opens)
    {
        Assert.Equal(opens, RaylibPlatform.IsWebAddress(url));
    }

    [Fact]
    public void SecondOpenOfTheSameDataFolderIsRefusedUntilTheFirstCloses()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delvora-lock-{Guid.NewGuid():N}");
        try
        {
            var (first, refusal) = StoreOpener.Open(dir);
            Assert.NotNull(first);
            Assert.Null(refusal);

            // Both opens happen in one process, so the refusal must also hold against the same
            // process, not just another one.
            var (second, why) = StoreOpener.Open(dir);
            Assert.Null(second);
            Assert.Contains("already running", why);
            Assert.Contains(dir, why);

            first!.Dispose();
            var (third, _) = StoreOpener.Open(dir);
            Assert.NotNull(third);
            third!.Dispose();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
