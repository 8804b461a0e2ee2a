namespace Delvora.Engine.Storage;

/// <summary>The note beside a save naming what is not on disk and since when, kept while writing fails so that the
/// next start can tell the player even if this run is killed. Its room is reserved at start, so writing it needs no
/// space.</summary>
internal sealed class UnsavedNote(SaveFiles files, Func<string, string>? describeKey)
{
    private const int KEYS_SHOWN = 8;

    private string? _written;
    private bool _fromLastSession;

    /// <summary>What the last session could not save, as a notice for the player; null when it saved everything.</summary>
    public string? ReadLastSession()
    {
        if (files.ReadNote() is not { } note)
        {
            return null;
        }

        _fromLastSession = true;
        var parts = note.Split('\t');
        return parts.Length == 3
            ? $"Your last session could not be saved after {parts[0]} ({parts[1]}): the changes to {Shorten(parts[2])} " +
                "made since were lost. Play goes on from what was saved."
            : "Your last session could not be saved to the end: the changes made at its end were lost.";
    }

    /// <summary>Names the <paramref name="keys"/> not written since <paramref name="lastWritten"/> and why.</summary>
    public void Record(DateTimeOffset? lastWritten, string reason, IEnumerable<string> keys)
    {
        var since = lastWritten is { } at ? $"{SaveOpener.Stamp(at.UtcDateTime)} UTC" : "the start of the session";
        var describe = describeKey ?? (static key => key);
        var what = keys.Select(describe).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        var note = $"{since}\t{reason}\t{string.Join(", ", what)}";
        if (note != _written)
        {
            _written = note;
            files.WriteNote(note);
        }
    }

    /// <summary>After a successful write: the last session's note has been told and can go.</summary>
    public void Written()
    {
        if (_fromLastSession)
        {
            _fromLastSession = false;
            files.WriteNote(string.Empty);
        }
    }

    /// <summary>Saving works again: everything is on disk.</summary>
    public void Clear()
    {
        _fromLastSession = false;
        _written = null;
        files.WriteNote(string.Empty);
    }

    private static string Shorten(string keys)
    {
        var list = keys.Split(", ");
        return list.Length > KEYS_SHOWN ? string.Join(", ", list.Take(KEYS_SHOWN)) + $" and {list.Length - KEYS_SHOWN} more" : keys;
    }
}
