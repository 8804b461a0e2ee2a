/*
 * Checks three rules of the host without starting the game: which data folder DataFolder.Find
 * picks, which addresses RaylibPlatform.IsWebAddress accepts, and that StoreOpener.Open gives a
 * folder to one holder at a time. Find takes the variable lookup and the account's home as
 * arguments, so the cases leave the real environment alone, and TempFolders supplies homes that
 * exist.
 */
using Delvora.Desktop.Hosting;

namespace Delvora.Desktop.Tests;

public class HostingTests
{
    /// <summary>
    /// {home} and {account} stand for temporary paths known only at run time, since attribute
    /// values must be constants. A relative or empty XDG_DATA_HOME is passed over, as
    /// "relative/xdg" shows by ending in the home folder; a HOME that is unset, relative or missing
    /// on disk gives way to the account's.
    /// </summary>
    [Theory]
    [InlineData("/saves/a", null, "/nowhere", "/saves/a")]
    [InlineData(null, "/xdg", "/nowhere", "/xdg/delvora")]
    [InlineData(null, "relative/xdg", "{home}", "{home}/.local/share/delvora")]
    [InlineData(null, "", "{home}", "{home}/.local/share/delvora")]
    [InlineData(null, null, "{home}", "{home}/.local/share/delvora")]
    [InlineData(null, null, "/nowhere", "{account}/.local/share/delvora")]
    [InlineData(null, null, "relative/home", "{account}/.local/share/delvora")]
    [InlineData(null, null, null, "{account}/.local/share/delvora")]
    public void DataFolderFollowsTheCommandLineThenXdgThenAnExistingAbsoluteHome(string? cli, string? xdg, string? home,
        string expected)
    {
        using var homes = new TempFolders();
        // Null stays null, so an unset variable reaches Find as unset.
        string? Fill(string? s) => s?.Replace("{home}", homes.Home, StringComparison.Ordinal)
            .Replace("{account}", homes.Account, StringComparison.Ordinal);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = Fill(home) };

        var (folder, problem) = DataFolder.Find(cli, name => env.GetValueOrDefault(name), homes.Account);

        Assert.Null(problem);
        Assert.Equal(Fill(expected), folder);
    }

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("/nowhere", "HOME is /nowhere, which does not exist")]
    [InlineData("home", "HOME is home, which is not an absolute path")]
    public void WithoutAnUsableHomeThereIsNoDataFolderAndTheLineNamesTheVariable(string? home, string named)
    {
        // XDG_DATA_HOME reads as null and the account's home is missing too; otherwise Find would
        // have a folder to fall back on and report no problem.
        var (folder, problem) = DataFolder.Find(null, name => name == "HOME" ? home : null, "/nowhere/either");

        Assert.Null(folder);
        Assert.Equal($"no data folder: {named}; set HOME or XDG_DATA_HOME to an absolute folder, or pass --data-dir DIR",
            problem);
    }

    /// <summary>
    /// Two homes that really exist, because Find passes over one that does not. They are separate
    /// so that a result shows which of them was used.
    /// </summary>
    private sealed class TempFolders : IDisposable
    {
        private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("delvora-home-");

        /// <summary>
        /// Field initialisers run before this body, so the root that Home and Account build on is
        /// already there.
        /// </summary>
        public TempFolders()
        {
            Directory.CreateDirectory(Home);
            Directory.CreateDirectory(Account);
        }

        public string Home => Path.Combine(_root.FullName, "home");

        public string Account => Path.Combine(_root.FullName, "account");

        public void Dispose() => _root.Delete(recursive: true);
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
            // The folder does not exist yet. Open has to create it, and the Delete at the end
            // counts on that.
            var (first, refusal) = StoreOpener.Open(dir);
            Assert.NotNull(first);
            Assert.Null(refusal);

            // The refusal must hold even within one process, and its text must name the folder.
            var (second, why) = StoreOpener.Open(dir);
            Assert.Null(second);
            Assert.Contains("already running", why);
            Assert.Contains(dir, why);

            // Disposing the first must free the folder at once, which the third open proves.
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
