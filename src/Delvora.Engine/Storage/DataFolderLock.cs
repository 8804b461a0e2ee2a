using System.Globalization;

namespace Delvora.Engine.Storage;

/// <summary>An exclusive lock on a data folder, held by an open lock file for the whole run. The operating system
/// drops it when the process ends, even when killed, so a stale file never blocks the next start. A lock file that
/// cannot be used (it is a link, a pipe or a folder, or may not be opened) leaves the folder unlocked: the game still
/// saves, and <see cref="NotHeld"/> says why no second copy is kept out.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "delvora.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(string path, FileStream? stream, string? notHeld)
    {
        Path = path;
        _stream = stream;
        NotHeld = notHeld;
    }

    public string Path { get; }

    /// <summary>Why the folder is not locked, or null when it is.</summary>
    public string? NotHeld { get; }

    /// <summary>Takes the lock. Throws <see cref="StoreLockedException"/> when another holder has it, and the
    /// underlying I/O exception when the file cannot be created at all (the folder is missing or not writable).</summary>
    public static DataFolderLock Acquire(string dataFolder)
    {
        var path = System.IO.Path.Combine(dataFolder, FILE_NAME);
        var unusable = FileKind.Of(path) switch
        {
            FileKind.Kind.Missing or FileKind.Kind.Regular => null,
            FileKind.Kind.Link => "it is a link",
            FileKind.Kind.Folder => "it is a folder",
            FileKind.Kind.Special => "it is not a regular file",
            _ => "it cannot be looked at",
        };
        if (unusable is not null)
        {
            return new DataFolderLock(path, null, unusable);
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path) && IsHeldElsewhere(e))
        {
            throw new StoreLockedException(dataFolder, e);
        }
        catch (UnauthorizedAccessException e) when (File.Exists(path))
        {
            return AcquireReadOnly(dataFolder, path, e);
        }

        try
        {
            stream.SetLength(0);
            var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n";
            stream.Write(System.Text.Encoding.ASCII.GetBytes(pid));
            stream.Flush();
        }
        catch (IOException)
        {
            // The pid is only a hint for a person looking at the folder; the lock itself is held.
        }

        return new DataFolderLock(path, stream, null);
    }

    /// <summary>A lock file that may not be written can still be locked through a read-only handle, which is enough
    /// to see another live copy holding it.</summary>
    private static DataFolderLock AcquireReadOnly(string dataFolder, string path, UnauthorizedAccessException refused)
    {
        try
        {
            return new DataFolderLock(path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new StoreLockedException(dataFolder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(path, null, $"it may not be opened: {refused.Message}");
        }
    }

    // A sharing violation (Windows) or a refused flock (Unix), as opposed to a missing folder or a full disk.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (e.HResult & 0xFFFF) is 32 or 33 or 11;

    public void Dispose() => _stream?.Dispose();
}
