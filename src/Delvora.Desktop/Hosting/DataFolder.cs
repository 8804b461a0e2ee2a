namespace Delvora.Desktop.Hosting;

/// <summary>Where saves live: --data-dir, else $XDG_DATA_HOME/delvora, else ~/.local/share/delvora.</summary>
public static class DataFolder
{
    public static string Resolve(string? commandLineDir, Func<string, string?> getEnv, string homeDir)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            return Path.GetFullPath(commandLineDir);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "delvora");
        }

        return Path.Combine(homeDir, ".local", "share", "delvora");
    }

    public static string Resolve(string? commandLineDir) => Resolve(commandLineDir, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
