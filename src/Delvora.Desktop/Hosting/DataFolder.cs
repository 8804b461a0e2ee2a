namespace Delvora.Desktop.Hosting;

/// <summary>Where saves live: --data-dir, else $XDG_DATA_HOME/delvora, else $HOME/.local/share/delvora, else the same
/// under the home folder of the user's account. A relative or missing folder from the environment is never used, so a
/// save never lands under whatever folder the game was started from.</summary>
public static class DataFolder
{
    private const string SUBFOLDER = ".local/share/delvora";

    /// <summary>The data folder, or the one line saying which variable stands in the way.</summary>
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

        var home = getEnv("HOME");
        if (IsExistingFolder(home))
        {
            return (Path.Combine(home!, SUBFOLDER), null);
        }

        if (IsExistingFolder(accountHome))
        {
            return (Path.Combine(accountHome!, SUBFOLDER), null);
        }

        var what = string.IsNullOrWhiteSpace(home) ? "HOME is not set"
            : Path.IsPathFullyQualified(home) ? $"HOME is {home}, which does not exist"
            : $"HOME is {home}, which is not an absolute path";
        return (null, $"no data folder: {what}; set HOME or XDG_DATA_HOME to an absolute folder, or pass --data-dir DIR");
    }

    public static (string? Folder, string? Problem) Find(string? commandLineDir) =>
        Find(commandLineDir, Environment.GetEnvironmentVariable, AccountHome());

    /// <summary>The data folder; <see cref="Find(string?)"/> has told the player already when there is none.</summary>
    public static string Resolve(string? commandLineDir)
    {
        var (folder, problem) = Find(commandLineDir);
        return folder ?? throw new InvalidOperationException(problem);
    }

    private static bool IsExistingFolder(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) && Directory.Exists(path);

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
