/*
 * Pins how StorageFailure.IsTheDisks tells faults of the disk or file system from faults of the
 * program. Each row of Faults holds a label, an exception and the expected answer, and the theory
 * runs once per row.
 */
using Delvora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Tests.Storage;

public sealed class StorageFailureTests
{
    /// <summary>
    /// The extended code 10 | (1 &lt;&lt; 8) is 266, whose low byte is still 10, so that row passes
    /// only if the added high bits don't hide the primary code.
    /// </summary>
    public static TheoryData<string, Exception, bool> Faults => new()
    {
        { "no room", new SqliteException("database or disk is full", 13), true },
        { "read error (extended code)", new SqliteException("disk I/O error", 10 | (1 << 8)), true },
        { "cannot open", new SqliteException("unable to open database file", 14), true },
        { "read-only", new SqliteException("attempt to write a readonly database", 8), true },
        { "held by another program", new SqliteException("database is locked", 5), true },
        { "file system", new IOException("Too many levels of symbolic links"), true },
        { "no access", new UnauthorizedAccessException("Access denied"), true },
        { "a file URI SQLite refuses", new SqliteException("invalid uri authority: C%3A%5Csave.db", 1), false },
        { "misuse of the library", new SqliteException("bad parameter or other API misuse", 21), false },
        { "a fault in the code", new InvalidOperationException("connection not open"), false },
    };

    /// <summary>
    /// The label doubles as the assertion message, so a failing row names its fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Only_failures_of_the_disk_or_file_system_are_put_down_to_the_disk(string fault, Exception e, bool disk) =>
        Assert.True(StorageFailure.IsTheDisks(e) == disk, fault);
}
