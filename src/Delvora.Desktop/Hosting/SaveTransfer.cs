using System.Globalization;
using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>Export and import of a whole save through the store's public API. An export is a
/// <see cref="SaveTransferCode"/> written to <see cref="FILE_NAME"/> in the data folder. An import checks the code
/// first, then writes the current save's code to a backup file in the data folder, and only then replaces every stored
/// value with the code's and writes them through.</summary>
public static class SaveTransfer
{
    public const string FILE_NAME = "delvora-save.txt";
    public const string BACKUP_STEM = "delvora-save.before-import-";

    /// <summary>The outcome of an export or import: whether it was done, one or two sentences for the terminal, and
    /// the short text of the language tables that the settings panel shows.</summary>
    public readonly record struct Outcome(bool Done, string Message, string Headline, string? Code = null);

    public const string EXPORTED_TEXT = "Save code copied and written to the data folder";
    public const string IMPORTED_TEXT = "Save imported";
    public const string NOT_WRITTEN_TEXT = "The save code could not be written";
    public const string NO_CODE_TEXT = "No save code in the clipboard or the data folder";

    public static IReadOnlyDictionary<string, StoredValue> ValuesOf(IKeyValueStore store) => store switch
    {
        SqliteKeyValueStore sqlite => sqlite.Values,
        MemoryKeyValueStore memory => memory.Values,
        _ => throw new ArgumentException($"a {store.GetType().Name} cannot list its values", nameof(store)),
    };

    /// <summary>Writes the save's code to <paramref name="file"/> (the data folder's <see cref="FILE_NAME"/> when
    /// null), through a temporary file so that an old export stays whole until the new one is.</summary>
    public static Outcome Export(IKeyValueStore store, string dataFolder, string? file = null)
    {
        var values = ValuesOf(store);
        var code = SaveTransferCode.Encode(values);
        var path = Path.GetFullPath(file ?? Path.Combine(dataFolder, FILE_NAME));
        try
        {
            WriteWhole(path, code + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(false, $"The save code could not be written to {path}: {e.Message}", NOT_WRITTEN_TEXT,
                code);
        }

        return new Outcome(true, $"Save exported to {path} ({SaveTransferSummary.Of(values)}).", EXPORTED_TEXT, code);
    }

    /// <summary>Replaces the save with the one in <paramref name="text"/>; nothing is touched when the code is refused
    /// or the current save cannot be backed up.</summary>
    public static Outcome Import(string text, IKeyValueStore store, string dataFolder, DateTimeOffset now)
    {
        var incoming = SaveTransferCode.Decode(text, out var why, out var refusal);
        if (incoming is null)
        {
            return new Outcome(false, refusal, why switch
            {
                SaveTransferCode.Refusal.Foreign => SaveTransferCode.FOREIGN_TEXT,
                SaveTransferCode.Refusal.Newer => SaveTransferCode.NEWER_TEXT,
                _ => SaveTransferCode.DAMAGED_TEXT,
            });
        }

        var current = ValuesOf(store);
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = Path.Combine(dataFolder, BACKUP_STEM + stamp + ".txt");
        for (var n = 2; File.Exists(backup); n++)
        {
            backup = Path.Combine(dataFolder, $"{BACKUP_STEM}{stamp}-{n}.txt");
        }

        try
        {
            Directory.CreateDirectory(dataFolder);
            WriteWhole(backup, SaveTransferCode.Encode(current) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(false, $"The current save could not be backed up to {backup} ({e.Message}), so " +
                "nothing was imported.", NOT_WRITTEN_TEXT);
        }

        foreach (var key in current.Keys.Where(k => !incoming.ContainsKey(k)).ToList())
        {
            store.DeleteKey(key);
        }

        foreach (var (key, value) in incoming)
        {
            switch (value.Kind)
            {
                case StoredKind.Int:
                    store.SetInt(key, value.Int);
                    break;
                case StoredKind.Float:
                    store.SetFloat(key, value.Float);
                    break;
                default:
                    store.SetString(key, value.String ?? string.Empty);
                    break;
            }
        }

        store.Flush();
        return new Outcome(true, $"Save imported: {SaveTransferSummary.Of(incoming)}. The save you had is kept in " +
            $"{backup}.", IMPORTED_TEXT);
    }

    private static void WriteWhole(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
