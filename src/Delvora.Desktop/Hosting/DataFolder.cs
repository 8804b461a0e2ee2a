namespace Delvora.Desktop.Hosting;

/// <summary>Where the game keeps its files. With --data-dir, that folder alone. On Linux $XDG_DATA_HOME/delvora, else
/// $HOME/.local/share/delvora, else the same under the home folder of the user's account. On Windows the save under
/// %APPDATA%\Delvora, the log and the window's state under %LOCALAPPDATA%\Delvora. On macOS the save under
/// ~/Library/Application Support/Delvora and the logs under ~/Library/Logs/Delvora. A relative or missing folder from
/// the environment is never used, so a save never lands under whatever folder the game was started from.</summary>
public static class DataFolder
{
    private static readonly string SUBFOLDER = Path.Combine(".local", "share", "delvora");

    private const string NAME = "Delvora";

    /// <summary>The folders of <paramref name="system"/>, or the one line saying which variable stands in the way.
    /// <paramref name="knownFolder"/> answers the system's own record of a user folder, used where the environment
    /// names none.</summary>
    public static (DataFolders? Folders, string? Problem) Locate(string? commandLineDir, DesktopSystem system,
        Func<string, string?> getEnv, string? accountHome, Func<Environment.SpecialFolder, string?> knownFolder)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            return (DataFolders.One(Path.GetFullPath(commandLineDir)), null);
        }

        switch (system)
        {
            case DesktopSystem.Windows:
                var roaming = Absolute(getEnv("APPDATA")) ?? Absolute(knownFolder(Environment.SpecialFolder.ApplicationData));
                if (roaming is null)
                {
                    return (null, "no data folder: APPDATA is not set to an absolute folder; set it, or pass --data-dir DIR");
                }

                var local = Absolute(getEnv("LOCALAPPDATA"))
                    ?? Absolute(knownFolder(Environment.SpecialFolder.LocalApplicationData)) ?? roaming;
                return (new DataFolders(Path.Combine(roaming, NAME), Path.Combine(local, NAME), Path.Combine(local, NAME)),
                    null);
            case DesktopSystem.MacOs:
                var home = Home(getEnv, accountHome, out var problem);
                if (home is null)
                {
                    return (null, $"{problem}; set HOME to an absolute folder, or pass --data-dir DIR");
                }

                var save = Path.Combine(home, "Library", "Application Support", NAME);
                return (new DataFolders(save, save, Path.Combine(home, "Library", "Logs", NAME)), null);
            default:
                var (folder, linuxProblem) = Find(null, getEnv, accountHome);
                return (folder is null ? null : DataFolders.One(folder), linuxProblem);
        }
    }

    public static (DataFolders? Folders, string? Problem) Locate(string? commandLineDir) =>
        Locate(commandLineDir, System, Environment.GetEnvironmentVariable, AccountHome(), KnownFolder);

    /// <summary>The folder of the XDG rules: Linux's data folder, and the one the game used on every system before it
    /// followed each system's own conventions. Returns it, or the one line saying which variable stands in the
    /// way.</summary>
    public static (string? Folder, string? Problem) Find(string? commandLineDir, Func<string, string?> getEnv,
        string? accountHome)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            return (Path.GetFullPath(commandLineDir), null);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored; a missing one is created with the save.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return (Path.Combine(xdg, "delvora"), null);
        }

        var home = Home(getEnv, accountHome, out var problem);
        return home is null ? (null, $"{problem}; set HOME or XDG_DATA_HOME to an absolute folder, or pass --data-dir DIR")
            : (Path.Combine(home, SUBFOLDER), null);
    }

    /// <summary>Where the game kept its files on Windows and macOS before it followed their conventions; null on Linux,
    /// where that place is still the data folder, and with --data-dir.</summary>
    public static string? OldPlace(string? commandLineDir) =>
        commandLineDir is null && System != DesktopSystem.Linux
            ? Find(null, Environment.GetEnvironmentVariable, AccountHome()).Folder
            : null;

    /// <summary>The folders; <see cref="Locate(string?)"/> has told the player already when there are none.</summary>
    public static DataFolders Resolve(string? commandLineDir)
    {
        var (folders, problem) = Locate(commandLineDir);
        return folders ?? throw new InvalidOperationException(problem);
    }

    public static DesktopSystem System =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOs
        : DesktopSystem.Linux;

    /// <summary>$HOME when it names an existing absolute folder, else the account's home folder; null (with the
    /// reason) when neither does.</summary>
    private static string? Home(Func<string, string?> getEnv, string? accountHome, out string? problem)
    {
        problem = null;
        var home = getEnv("HOME");
        if (IsExistingFolder(home))
        {
            return home;
        }

        if (IsExistingFolder(accountHome))
        {
            return accountHome;
        }

        var what = string.IsNullOrWhiteSpace(home) ? "HOME is not set"
            : Path.IsPathFullyQualified(home) ? $"HOME is {home}, which does not exist"
            : $"HOME is {home}, which is not an absolute path";
        problem = $"no data folder: {what}";
        return null;
    }

    private static bool IsExistingFolder(string? path) => Absolute(path) is not null && Directory.Exists(path);

    private static string? Absolute(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) ? path : null;

    private static string? KnownFolder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify) is { Length: > 0 } path ? path : null;

    /// <summary>The home folder the account database gives the user running the game, or null.</summary>
    private static string? AccountHome()
    {
        try
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            {
                return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            var user = Environment.UserName;
            foreach (var line in File.ReadLines("/etc/passwd"))
            {
                var fields = line.Split(':');
                if (fields.Length >= 7 && fields[0] == user)
                {
                    return fields[5];
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}
