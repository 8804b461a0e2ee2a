using System.Globalization;

namespace Delvora.Engine.Storage;

/// <summary>An exclusive lock on a data folder, held by an open lock file for the whole run. The operating system
/// drops it when the process ends, even when killed, so a stale file never blocks the next start.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "delvora.lock";

    private readonly FileStream _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>Takes the lock. Throws <see cref="StoreLockedException"/> when another holder has it, and the
    /// underlying I/O exception when the file cannot be created at all (the folder is not writable).</summary>
    public static DataFolderLock Acquire(string dataFolder)
    {
        var path = System.IO.Path.Combine(dataFolder, FILE_NAME);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path) && IsHeldElsewhere(e))
        {
            throw new StoreLockedException(dataFolder, e);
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

        return new DataFolderLock(path, stream);
    }

    // A sharing violation (Windows) or a refused flock (Unix), as opposed to a missing folder or a full disk.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (e.HResult & 0xFFFF) is 32 or 33 or 11;

    public void Dispose() => _stream.Dispose();
}
