using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Storage;

/// <summary>Which failures of a save's files play can go on through, which of them are the disk's or the file
/// system's, and how each reads in a notice ("disk full" rather than an error code).</summary>
internal static class StorageFailure
{
    private const int SQLITE_PERM = 3;
    public const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_READONLY = 8;
    private const int SQLITE_IOERR = 10;
    public const int SQLITE_FULL = 13;
    private const int SQLITE_CANTOPEN = 14;
    private const int SQLITE_PROTOCOL = 15;
    private const int ENOSPC = 28;
    private const int EDQUOT = 122;
    private const long MIN_FREE_BYTES = 64 * 1024;

    /// <summary>A failure of the files or the database, not of the game: the store retries or reads without writing.
    /// A save from a newer version is not one; it ends the start.</summary>
    public static bool Is(Exception e) => e is not SaveFromNewerVersionException && (
        e is IOException or UnauthorizedAccessException or SqliteException or StoreLockedException or SaveFileDamage);

    /// <summary>A failure of the disk or the file system (no room, no access, a file in use or unreadable), as against
    /// one such as a database opened the wrong way, for which waiting for the disk to heal would be no advice at
    /// all.</summary>
    public static bool IsTheDisks(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SQLITE_PERM or SQLITE_BUSY or SQLITE_LOCKED or SQLITE_READONLY
            or SQLITE_IOERR or SQLITE_FULL or SQLITE_CANTOPEN or SQLITE_PROTOCOL,
        IOException or UnauthorizedAccessException or StoreLockedException => true,
        _ => false,
    };

    /// <summary>The failure in a few words, for the notice and the log; <paramref name="dataFolder"/> is where a full
    /// disk is looked for.</summary>
    public static string Describe(Exception e, string dataFolder) => e switch
    {
        SqliteException { SqliteErrorCode: SQLITE_FULL } => "disk full",
        IOException io when (io.HResult & 0xFFFF) is ENOSPC or EDQUOT => "disk full",
        // Creating the log files on a full disk fails as a plain I/O error.
        SqliteException or IOException when FreeBytes(dataFolder) < MIN_FREE_BYTES => "disk full",
        SqliteException s => s.Message.Replace($"SQLite Error {s.SqliteErrorCode}: ", string.Empty, StringComparison.Ordinal)
            .Trim('\'', '.', ' '),
        _ => e.Message,
    };

    private static long FreeBytes(string dataFolder)
    {
        try
        {
            return new DriveInfo(dataFolder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }
}
