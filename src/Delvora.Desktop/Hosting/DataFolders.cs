namespace Delvora.Desktop.Hosting;

/// <summary>Where the game keeps its files: the save with everything that belongs to the player (and would follow
/// them to another machine), the window's state for this machine, and the log files. On Linux, and with --data-dir,
/// all three are one folder.</summary>
public sealed record DataFolders(string Save, string Local, string Logs)
{
    public static DataFolders One(string folder) => new(folder, folder, folder);

    /// <summary>The folder a file of the data folder belongs in, by its name.</summary>
    public string For(string fileName) =>
        fileName.StartsWith(FileLog.FILE_NAME, StringComparison.Ordinal) ? Logs
        : fileName.StartsWith(Window.WindowStateFile.FILE_NAME, StringComparison.Ordinal) ? Local
        : Save;
}
