using System.Globalization;
using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>A note in the data folder (crash.note) that the last run ended in an unhandled exception, written beside
/// the log's stack trace so that the next start can say so once and name the log.</summary>
public static class CrashNote
{
    public const string FILE_NAME = "crash.note";

    /// <summary>The notice at the next start, a key of the language tables.</summary>
    public const string NOTICE = "The game stopped after an error last time; what happened is in {0}";

    /// <summary>Best effort: the process is ending, so a failure is let go.</summary>
    public static void Record(string dataFolder, DateTimeOffset when)
    {
        try
        {
            DataFile.WriteAtomic(Path.Combine(dataFolder, FILE_NAME),
                when.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>True once after a crash: the note is removed as it is read. A note that cannot be removed is not
    /// reported, so the notice never comes back at every start; anything but a regular file there is not a note.</summary>
    public static bool Take(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        if (FileKind.Of(path) != FileKind.Kind.Regular)
        {
            return false;
        }

        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
