/*
 * Checks which folders DataFolder.Locate chooses for the save, the local files and the logs.
 * Locate receives the system, the environment lookup, the account's home and the known-folder
 * lookup as arguments, so the rules of all three systems can be tested on any machine. xUnit
 * builds a new instance for each test case, so each row gets its own temporary root, which Dispose
 * deletes. Fill puts that root into the inputs and the expected paths alike.
 */
using Delvora.Desktop.Hosting;

namespace Delvora.Desktop.Tests;

/// <summary>Each system's folders from a made-up environment: <c>{root}</c> stands for a real temporary folder, in
/// which home, roaming, local and account exist.</summary>
public sealed class DataFoldersTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("delvora-folders-");

    public DataFoldersTests()
    {
        // The folders xdg and cli are not created, yet tests expect results under them, so Locate
        // must accept a folder that does not exist yet.
        foreach (var name in new[] { "home", "roaming", "local", "account", "known-roaming", "known-local" })
        {
            Directory.CreateDirectory(Path.Combine(_root.FullName, name));
        }
    }

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// A relative value counts as unset: Windows then falls back to the known folder and macOS to
    /// the account's home. Variables of another system are ignored, as XDG_DATA_HOME is on Windows
    /// and macOS. On Linux XDG_DATA_HOME replaces HOME's .local/share.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Windows, "APPDATA={root}/roaming LOCALAPPDATA={root}/local HOME={root}/home",
        "{root}/roaming/Delvora", "{root}/local/Delvora", "{root}/local/Delvora")]
    [InlineData(DesktopSystem.Windows, "APPDATA=relative LOCALAPPDATA=",
        "{root}/known-roaming/Delvora", "{root}/known-local/Delvora", "{root}/known-local/Delvora")]
    [InlineData(DesktopSystem.Windows, "XDG_DATA_HOME={root}/xdg APPDATA={root}/roaming",
        "{root}/roaming/Delvora", "{root}/known-local/Delvora", "{root}/known-local/Delvora")]
    [InlineData(DesktopSystem.MacOs, "HOME={root}/home XDG_DATA_HOME={root}/xdg",
        "{root}/home/Library/Application Support/Delvora", "{root}/home/Library/Application Support/Delvora",
        "{root}/home/Library/Logs/Delvora")]
    [InlineData(DesktopSystem.MacOs, "HOME=relative",
        "{root}/account/Library/Application Support/Delvora", "{root}/account/Library/Application Support/Delvora",
        "{root}/account/Library/Logs/Delvora")]
    [InlineData(DesktopSystem.Linux, "HOME={root}/home APPDATA={root}/roaming",
        "{root}/home/.local/share/delvora", "{root}/home/.local/share/delvora", "{root}/home/.local/share/delvora")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME={root}/xdg", "{root}/xdg/delvora", "{root}/xdg/delvora",
        "{root}/xdg/delvora")]
    public void EachSystemKeepsTheSaveTheWindowAndTheLogsInItsOwnFolders(DesktopSystem system, string environment,
        string save, string local, string logs)
    {
        // Pairs are split at spaces and then at the first equals sign. Fill runs after both
        // splits, so a temporary path containing either character stays whole, but a value written
        // in a row must not contain a space.
        var env = environment.Split(' ').Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => Fill(p[1]));

        var (folders, problem) = DataFolder.Locate(null, system, name => env.GetValueOrDefault(name),
            Fill("{root}/account"), Known);

        Assert.Null(problem);
        Assert.Equal(new DataFolders(Fill(save), Fill(local), Fill(logs)), folders);
    }

    [Theory]
    [InlineData(DesktopSystem.Windows)]
    [InlineData(DesktopSystem.MacOs)]
    [InlineData(DesktopSystem.Linux)]
    public void TheCommandLineFolderHoldsEverythingOnEverySystem(DesktopSystem system)
    {
        // The environment answers every name with a valid folder, which proves that the command
        // line's folder wins over it.
        var (folders, _) = DataFolder.Locate(Fill("{root}/cli"), system, _ => Fill("{root}/home"), null, Known);

        Assert.Equal(DataFolders.One(Fill("{root}/cli")), folders);
    }

    [Fact]
    public void AWindowsAccountWithoutAnyRoamingFolderHasNoDataFolderAndTheLineNamesTheVariable()
    {
        // Both sources fail here: every variable is relative and the known-folder lookup returns
        // null.
        var (folders, problem) = DataFolder.Locate(null, DesktopSystem.Windows, _ => "relative", null, _ => null);

        Assert.Null(folders);
        Assert.Equal("no data folder: APPDATA is not set to an absolute folder; set it, or pass --data-dir DIR", problem);
    }

    /// <summary>
    /// The three folders are plain labels, so the result tells which one was picked. A suffix such
    /// as ".2" or ".damaged" must not change a file's folder.
    /// </summary>
    [Theory]
    [InlineData("delvora.log", "logs")]
    [InlineData("delvora.log.2", "logs")]
    [InlineData("window.json", "local")]
    [InlineData("window.json.damaged", "local")]
    [InlineData("save.db", "save")]
    [InlineData("notifications.json", "save")]
    [InlineData("analytics.jsonl", "save")]
    public void EachFileOfTheDataFolderBelongsInOneOfTheFolders(string file, string folder) =>
        Assert.Equal(folder, new DataFolders("save", "local", "logs").For(file));

    private string Fill(string path) => path.Replace("{root}", _root.FullName, StringComparison.Ordinal);

    /// <summary>
    /// Takes the place of the system's own lookup; the names differ from roaming and local, so a
    /// result shows which source it came from.
    /// </summary>
    private string? Known(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.ApplicationData => Fill("{root}/known-roaming"),
        Environment.SpecialFolder.LocalApplicationData => Fill("{root}/known-local"),
        _ => null,
    };
}
