using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Storage;

/// <summary>Tells the failures that come from the disk or the file system (no room, no access, a file in use or
/// unreadable) from those that do not, such as a database opened the wrong way, for which waiting for the disk to
/// heal would be no advice at all.</summary>
internal static class DiskFault
{
    private const int SQLITE_PERM = 3;
    private const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_READONLY = 8;
    private const int SQLITE_IOERR = 10;
    private const int SQLITE_FULL = 13;
    private const int SQLITE_CANTOPEN = 14;
    private const int SQLITE_PROTOCOL = 15;

    public static bool Is(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SQLITE_PERM or SQLITE_BUSY or SQLITE_LOCKED or SQLITE_READONLY
            or SQLITE_IOERR or SQLITE_FULL or SQLITE_CANTOPEN or SQLITE_PROTOCOL,
        IOException or UnauthorizedAccessException or StoreLockedException => true,
        _ => false,
    };
}
