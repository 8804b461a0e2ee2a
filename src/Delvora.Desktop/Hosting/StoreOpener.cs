using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>Opens the save of a data folder, holding the folder for this process alone.</summary>
public static class StoreOpener
{
    public const string LOCK_FILE = "delvora.lock";

    /// <summary>The store, or the one-line reason it cannot be used (another instance holds the folder).</summary>
    public static (OpenedStore? Store, string? Refusal) Open(string dataDir)
    {
        var notices = new List<string>();
        FileStream? folderLock = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            folderLock = new FileStream(Path.Combine(dataDir, LOCK_FILE), FileMode.OpenOrCreate, FileAccess.ReadWrite,
                FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (IOException) when (File.Exists(Path.Combine(dataDir, LOCK_FILE)))
        {
            return (null, $"Delvora is already running with the data folder {dataDir}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notices.Add($"Progress cannot be saved: {e.Message}");
        }

        IKeyValueStore store = new MemoryKeyValueStore();
        return (new OpenedStore(store, () => notices, folderLock), null);
    }
}
