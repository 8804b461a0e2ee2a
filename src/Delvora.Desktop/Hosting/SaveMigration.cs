using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>Brings a save from the folder the game used before it followed the system's conventions (on Windows and
/// macOS, .local/share/delvora under the home folder) into today's folders, once. Each file is copied beside its new
/// place and renamed into it, the save itself last (a new folder that has the save is one the move reached), and the old files are removed only once every copy is in place:
/// a kill at any moment leaves the old folder whole, and the next start carries on. When a copy cannot be made, the
/// game plays from the old folder and tries again at the next start.</summary>
public static class SaveMigration
{
    private const string SAVE = "save.db";
    private const string BACKUP = "save.backup.db";
    private const string COPYING = ".moving";

    public sealed record Result(DataFolders Folders, string? Note);

    public static Result FromOldPlace(DataFolders target, string? oldFolder)
    {
        if (oldFolder is null || SamePlace(oldFolder, target.Save) || !HasSave(oldFolder) || Arrived(target.Save, oldFolder))
        {
            return new Result(target, null);
        }

        var files = Directory.EnumerateFiles(oldFolder)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(name => name != DataFolderLock.FILE_NAME && !name.EndsWith("-shm", StringComparison.Ordinal)
                && !name.EndsWith(COPYING, StringComparison.Ordinal)
                && FileKind.Of(Path.Combine(oldFolder, name)) == FileKind.Kind.Regular)
            .OrderBy(name => name switch { SAVE => 2, BACKUP => 1, _ => 0 })
            .ThenBy(name => name, StringComparer.Ordinal)
            .ToList();
        try
        {
            Directory.CreateDirectory(target.Save);
            using (DataFolderLock.Acquire(target.Save))
            using (DataFolderLock.Acquire(oldFolder))
            {
                foreach (var name in files)
                {
                    var folder = target.For(name);
                    Directory.CreateDirectory(folder);
                    File.Copy(Path.Combine(oldFolder, name), Path.Combine(folder, name + COPYING), overwrite: true);
                }

                foreach (var name in files)
                {
                    var folder = target.For(name);
                    File.Move(Path.Combine(folder, name + COPYING), Path.Combine(folder, name), overwrite: true);
                }

                // Still under the old folder's lock, so that an older copy of the game starting now finds no save
                // there rather than losing what it plays to a file removed under it.
                foreach (var name in files)
                {
                    TryDelete(Path.Combine(oldFolder, name));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreLockedException)
        {
            foreach (var name in files)
            {
                TryDelete(Path.Combine(target.For(name), name + COPYING));
            }

            var reason = e is StoreLockedException ? "another copy of the game is using it" : e.Message;
            return new Result(target with { Save = oldFolder },
                $"the save stays in {oldFolder} for now, since it could not be moved to {target.Save} ({reason})");
        }

        TryDelete(Path.Combine(oldFolder, DataFolderLock.FILE_NAME));
        try
        {
            Directory.Delete(oldFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Something else is still in it: left as it is.
        }

        return new Result(target, $"moved the save from {oldFolder} to {target.Save}");
    }

    private static bool HasSave(string folder) =>
        File.Exists(Path.Combine(folder, SAVE)) || File.Exists(Path.Combine(folder, BACKUP));

    /// <summary>Whether the last file the move renames into place is there: the save, or the backup of an old folder
    /// that has only that.</summary>
    private static bool Arrived(string target, string oldFolder) =>
        File.Exists(Path.Combine(target, SAVE))
        || (File.Exists(Path.Combine(target, BACKUP)) && !File.Exists(Path.Combine(oldFolder, SAVE)));

    private static bool SamePlace(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)),
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
