/*
 * Tests ForwardRequests, through which a second copy of the game asks the running one to come
 * forward over a Unix domain socket in the data folder. Listen opens the socket and runs a
 * callback for each valid request; Ask connects, sends the word and tells whether a listener was
 * there. The callback here releases a semaphore, so its count is the number of requests accepted
 * and not yet waited for.
 */
using System.Net.Sockets;
using System.Text;
using Delvora.Desktop.Hosting;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Tests;

/// <summary>A second copy's request to bring the running window forward: only the one word, on a socket only the user
/// can use; neither a socket left by an ended run nor a file in its place stands in the way.</summary>
public sealed class ForwardRequestsTests : IDisposable
{
    /// <summary>
    /// Cut to 20 characters, "dv-fwd-" and 13 hex digits, because a Unix socket path may hold only
    /// about 100 bytes including the temporary folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"dv-fwd-{Guid.NewGuid():N}"[..20]);
    private readonly MemoryLog _log = new();
    private readonly SemaphoreSlim _asked = new(0);

    public ForwardRequestsTests() => Directory.CreateDirectory(_dir);

    private string SocketPath => Path.Combine(_dir, ForwardRequests.FILE_NAME);

    /// <summary>
    /// The tests dispose their listeners before this runs, so no callback can release a disposed
    /// semaphore.
    /// </summary>
    public void Dispose()
    {
        _asked.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void TheRequestReachesTheRunningCopyThroughASocketOnlyItsUserCanUse()
    {
        Assert.False(ForwardRequests.Ask(_dir));

        using (var listener = ForwardRequests.Listen(_dir, () => _asked.Release(), _log))
        {
            Assert.NotNull(listener);
            // File.GetUnixFileMode is not supported on Windows.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
            }

            Assert.True(ForwardRequests.Ask(_dir));
            // The callback arrives from the listener's side at its own time. The 30 seconds are an
            // upper limit, not a delay.
            Assert.True(_asked.Wait(TimeSpan.FromSeconds(30)), "the request did not arrive");
        }

        // Disposing the listener removes the socket file, and Ask then returns false instead of
        // throwing.
        Assert.False(File.Exists(SocketPath));
        Assert.False(ForwardRequests.Ask(_dir));
    }

    [Theory]
    [InlineData("")]
    [InlineData("FORWARD")]
    [InlineData("forward forward")]
    [InlineData("forwardx\n")]
    [InlineData("quit\n")]
    [InlineData("forward\nforward\nforward\n")]
    public void AnythingButTheOneWordIsDropped(string sent)
    {
        using var listener = ForwardRequests.Listen(_dir, () => _asked.Release(), _log);

        using (var raw = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            raw.Connect(new UnixDomainSocketEndPoint(SocketPath));
            raw.Send(Encoding.ASCII.GetBytes(sent));
            // Ends the sending side, so the listener sees the end of the text even when the row
            // sends nothing.
            raw.Shutdown(SocketShutdown.Send);
        }

        // The next request is served after the dropped one: one release, from the word itself.
        Assert.True(ForwardRequests.Ask(_dir));
        Assert.True(_asked.Wait(TimeSpan.FromSeconds(30)), "the listener stopped after a dropped request");
        // The first wait used up the release from Ask. Had the row's text been accepted too, the
        // count would have reached 2 and this wait would succeed.
        Assert.False(_asked.Wait(TimeSpan.FromMilliseconds(200)), $"'{sent}' was taken as a request");
    }

    [Fact]
    public void ASocketLeftByAnEndedRunIsReplacedAndAFileInItsPlaceIsSetAside()
    {
        // Bound and never listening, as the socket of a killed run is (the runtime removes the file of one it closes).
        using var stale = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        stale.Bind(new UnixDomainSocketEndPoint(SocketPath));

        // The socket file exists but nobody listens on it, so the connection is refused.
        Assert.False(ForwardRequests.Ask(_dir));
        using (var listener = ForwardRequests.Listen(_dir, () => _asked.Release(), _log))
        {
            Assert.NotNull(listener);
            Assert.True(ForwardRequests.Ask(_dir));
            Assert.True(_asked.Wait(TimeSpan.FromSeconds(30)));
        }

        File.WriteAllText(SocketPath, "not a socket");
        Assert.False(ForwardRequests.Ask(_dir));
        using (var listener = ForwardRequests.Listen(_dir, () => _asked.Release(), _log))
        {
            Assert.NotNull(listener);
            Assert.True(ForwardRequests.Ask(_dir));
            Assert.True(_asked.Wait(TimeSpan.FromSeconds(30)));
        }

        // The file is renamed, not deleted: its content survives under the suffix.
        Assert.Equal("not a socket", File.ReadAllText(SocketPath + DataFile.ASIDE_SUFFIX));
        Assert.Contains(_log.Lines, l => l.Message.Contains("was not a socket: set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutRoomForASocketPathTheGamePlaysOnWithoutListening()
    {
        // A name of 120 characters is valid for a folder but pushes the socket path beyond the
        // system's limit. Listen must then return null and log a line, not throw.
        var deep = Path.Combine(_dir, new string('d', 120));
        Directory.CreateDirectory(deep);

        Assert.Null(ForwardRequests.Listen(deep, () => _asked.Release(), _log));
        Assert.Contains(_log.Lines, l => l.Message.Contains("cannot bring this window forward", StringComparison.Ordinal));
    }
}
