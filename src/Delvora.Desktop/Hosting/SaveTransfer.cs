using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Desktop.Hosting;

/// <summary>Export and import of the player's progress through the store's public API. An export is a
/// <see cref="SaveTransferCode"/> written to <see cref="FILE_NAME"/> in the data folder. An import checks the code
/// first, then backs the current save up (<see cref="SaveTransferBackups"/>), and only then replaces the stored
/// progress with the code's and writes it through.</summary>
public static class SaveTransfer
{
    public const string FILE_NAME = "delvora-save.txt";

    /// <summary>The outcome of an export or import: whether it was done, one or two sentences for the terminal, and
    /// the short text of the language tables that the settings panel shows.</summary>
    public readonly record struct Outcome(bool Done, string Message, string Headline, string? Code = null);

    public const string EXPORTED_TEXT = "Save code copied and written to the data folder";
    public const string IMPORTED_TEXT = "Save imported";
    public const string NOT_WRITTEN_TEXT = "The save code could not be written";
    public const string NOT_STORED_TEXT = "The imported save could not be stored";
    public const string NO_CODE_TEXT = "No save code in the clipboard or the data folder";

    /// <summary>Writes the save's code to <paramref name="file"/> (the data folder's <see cref="FILE_NAME"/> when
    /// null), through a temporary file so that an old export stays whole until the new one is. The code holds the
    /// player's progress, not the install's own values.</summary>
    public static Outcome Export(IKeyValueStore store, string dataFolder, string? file = null)
    {
        var values = InstallValues.Progress(store.Values);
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

    /// <summary>Replaces the player's progress with the one in <paramref name="text"/>, in one batch, keeping the
    /// install's own values. Nothing is touched when the code is refused or the current save cannot be backed up;
    /// when the imported save cannot be stored the one there was comes back.</summary>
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

        if (SaveBounds.Impossible(incoming) is { Count: > 0 } impossible)
        {
            return new Outcome(false, $"This save code holds what the game cannot have made: " +
                $"{string.Join(", ", impossible)}. Nothing was changed.", SaveTransferCode.DAMAGED_TEXT);
        }

        var current = new Dictionary<string, StoredValue>(store.Values, StringComparer.Ordinal);
        var progress = InstallValues.Progress(current);
        string? backup = null;
        if (progress.Count > 0)
        {
            try
            {
                backup = SaveTransferBackups.Write(dataFolder, SaveTransferCode.Encode(progress), now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Outcome(false, $"The current save could not be backed up in {dataFolder} ({e.Message}), " +
                    "so nothing was imported.", NOT_WRITTEN_TEXT);
            }
        }

        var imported = InstallValues.Progress(incoming);
        foreach (var (key, value) in current.Where(p => InstallValues.Owns(p.Key)))
        {
            imported[key] = value;
        }

        Replace(store, imported);
        store.Flush();
        if (store is IStoreHealth { Problem: { } problem })
        {
            Replace(store, current);
            store.Flush();
            return new Outcome(false, $"The imported save could not be stored ({problem}); the save you had is " +
                "kept.", NOT_STORED_TEXT);
        }

        var kept = backup is null ? string.Empty : $" The save you had is kept in {backup}.";
        return new Outcome(true, $"Save imported: {SaveTransferSummary.Of(imported)}.{kept}", IMPORTED_TEXT);
    }

    /// <summary>Makes the store hold exactly <paramref name="values"/>, in one batch.</summary>
    private static void Replace(IKeyValueStore store, IReadOnlyDictionary<string, StoredValue> values) => store.Batch(() =>
    {
        foreach (var key in store.Values.Keys.Where(k => !values.ContainsKey(k)).ToList())
        {
            store.DeleteKey(key);
        }

        foreach (var (key, value) in values)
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
    });

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> whole or not at all: a temporary file that
    /// could not be finished is removed.</summary>
    internal static void WriteWhole(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }
}
