using System.Globalization;

namespace Delvora.Desktop.Hosting;

/// <summary>The codes of the saves that imports replaced, in the data folder: the newest <see cref="KEPT"/> stay,
/// older ones and temporary files left by a backup that did not finish are removed.</summary>
public static class SaveTransferBackups
{
    public const string STEM = "delvora-save.before-import-";
    public const int KEPT = 5;

    /// <summary>Writes <paramref name="code"/> to a new backup file and returns its path; throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static string Write(string dataFolder, string code, DateTimeOffset now)
    {
        Directory.CreateDirectory(dataFolder);
        foreach (var temp in Directory.EnumerateFiles(dataFolder, STEM + "*.tmp"))
        {
            File.Delete(temp);
        }

        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dataFolder, STEM + stamp + ".txt");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(dataFolder, $"{STEM}{stamp}-{n}.txt");
        }

        SaveTransfer.WriteWhole(path, code + "\n");
        foreach (var old in Directory.EnumerateFiles(dataFolder, STEM + "*.txt")
                     .Select(f => new FileInfo(f))
                     .OrderByDescending(f => f.LastWriteTimeUtc)
                     .ThenByDescending(f => f.Name.Length)
                     .ThenByDescending(f => f.Name, StringComparer.Ordinal)
                     .Skip(KEPT))
        {
            old.Delete();
        }

        return path;
    }
}
