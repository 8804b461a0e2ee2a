/*
 * Pins the text SqliteFileUri.For makes of a file path, then lets SQLite open a real file through
 * such a URI. The theories pass the windows flag explicitly, so the rules of both systems are
 * checked wherever the tests run. The last test leaves the flag out and uses a folder name full of
 * characters that mean something in a URI.
 */
using Delvora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Tests.Storage;

public sealed class SqliteFileUriTests
{
    /// <summary>
    /// The drive's colon stays literal while a later one is escaped, so C:\a:b gives C:/a%3Ab. A
    /// server path gets four slashes after "file:", and the \\?\ and \\.\ prefixes are dropped.
    /// Letters outside ASCII are escaped byte by byte in UTF-8.
    /// </summary>
    [Theory]
    [InlineData(@"C:\Users\Ann\AppData\Roaming\Delvora\save.db", "file:///C:/Users/Ann/AppData/Roaming/Delvora/save.db")]
    [InlineData(@"d:/Games/Delvora/save.db", "file:///d:/Games/Delvora/save.db")]
    [InlineData(@"C:\Users\Zoë Ü\My Saves (2)\save.db", "file:///C:/Users/Zo%C3%AB%20%C3%9C/My%20Saves%20%282%29/save.db")]
    [InlineData(@"C:\100%\a#b?c;d\save.db", "file:///C:/100%25/a%23b%3Fc%3Bd/save.db")]
    [InlineData(@"C:\a:b\save.db", "file:///C:/a%3Ab/save.db")]
    [InlineData(@"\\fileserver\home\ann\Delvora\save.db", "file:////fileserver/home/ann/Delvora/save.db")]
    [InlineData(@"\\fileserver\my share\save.db", "file:////fileserver/my%20share/save.db")]
    [InlineData(@"\\?\C:\Users\Ann\save.db", "file:///C:/Users/Ann/save.db")]
    [InlineData(@"\\?\UNC\fileserver\home\save.db", "file:////fileserver/home/save.db")]
    [InlineData(@"\\.\D:\Delvora\save.db", "file:///D:/Delvora/save.db")]
    public void Windows_drive_and_server_paths_become_uris_sqlite_reads_as_paths(string path, string uri) =>
        Assert.Equal(uri, SqliteFileUri.For(path, windows: true));

    /// <summary>
    /// Here "C:" is an ordinary folder name, so its colon is escaped as %3A, and a backslash
    /// becomes %5C instead of a separator.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/delvora/save.db", "file:///home/ann/.local/share/delvora/save.db")]
    [InlineData(@"/tmp/back\slash/C:/save.db", "file:///tmp/back%5Cslash/C%3A/save.db")]
    [InlineData("/tmp/50% off?#/save.db", "file:///tmp/50%25%20off%3F%23/save.db")]
    public void Posix_paths_keep_backslashes_and_colons_as_part_of_names(string path, string uri) =>
        Assert.Equal(uri, SqliteFileUri.For(path, windows: false));

    [Theory]
    [InlineData(@"Delvora\save.db")]
    [InlineData(@"\Delvora\save.db")]
    [InlineData("")]
    public void A_windows_path_without_drive_or_server_is_refused(string path) =>
        Assert.Throws<ArgumentException>(() => SqliteFileUri.For(path, windows: true));

    /// <summary>What SQLite itself makes of the URI on this system: the file it opens is the one named.</summary>
    [Fact]
    public void Sqlite_opens_the_named_file_through_the_uri_whatever_its_folder_is_called()
    {
        var odd = OperatingSystem.IsWindows() ? "50% a#b?c Zoë" : @"50% a#b?c Zoë back\slash:colon";
        var root = Directory.CreateTempSubdirectory("delvora-uri-");
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(root.FullName, odd)).FullName;
            var path = Path.Combine(folder, "save.db");
            // The file is created through its plain path, so a mistake in the URI cannot affect
            // both sides of the check.
            using (var create = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                create.Open();
                using var command = create.CreateCommand();
                command.CommandText = "CREATE TABLE t(v TEXT); INSERT INTO t VALUES('here')";
                command.ExecuteNonQuery();
            }

            // The query is appended after escaping, so only this question mark starts it.
            // Read-only mode makes a misread name fail instead of creating an empty database.
            using var read = new SqliteConnection(
                $"Data Source={SqliteFileUri.For(path)}?immutable=1;Mode=ReadOnly;Pooling=False");
            read.Open();
            using var query = read.CreateCommand();
            query.CommandText = "SELECT v FROM t";
            Assert.Equal("here", query.ExecuteScalar());
            Assert.Equal(["save.db"], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
