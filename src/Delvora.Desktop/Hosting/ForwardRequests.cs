using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>How a second copy of the game brings the running one to the front: the running copy listens on a local
/// socket in its data folder (delvora.sock, readable and writable by the user alone) and takes the one word
/// <see cref="REQUEST"/>; anything else, or a caller of another user, is dropped. The second copy sends the word and
/// exits.</summary>
public sealed unsafe class ForwardRequests : IDisposable
{
    public const string FILE_NAME = "delvora.sock";
    public const string REQUEST = "forward";

    /// <summary>Longest request read before it is dropped as too long.</summary>
    private const int MAX_REQUEST = 16;

    /// <summary>A socket's path must fit sun_path (104 bytes on macOS, 108 on Linux, with its terminator).</summary>
    private const int MAX_PATH_BYTES = 100;

    private const int READ_TIMEOUT_MS = 1000;

    private readonly Socket _socket;
    private readonly string _path;
    private readonly Action _asked;
    private readonly ILog _log;
    private readonly uint? _uid = EffectiveUid();

    private ForwardRequests(Socket socket, string path, Action asked, ILog log)
    {
        _socket = socket;
        _path = path;
        _asked = asked;
        _log = log;
        new Thread(Serve) { IsBackground = true, Name = "forward requests" }.Start();
    }

    /// <summary>Listens for the data folder's second copies, calling <paramref name="asked"/> (on another thread) for
    /// each request; null, with a line in the log, when no socket can be made there. The caller holds the folder's lock,
    /// so a socket left there by a run that ended without closing it is replaced, and anything else in its place is
    /// set aside as the other side files are.</summary>
    public static ForwardRequests? Listen(string dataFolder, Action asked, ILog log)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        Socket? socket = null;
        try
        {
            // Some systems have no local sockets at all (Wine, older Windows): the constructor itself fails there.
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            if (Encoding.UTF8.GetByteCount(path) > MAX_PATH_BYTES)
            {
                throw new IOException("the path is too long for a local socket");
            }

            switch (FileKind.Of(path))
            {
                case FileKind.Kind.Missing:
                    break;
                case FileKind.Kind.Special:
                    File.Delete(path);
                    break;
                default:
                    // Where sockets cannot be told from files (macOS, Windows) a stale one lands here too.
                    log.Warning("Window", $"{path} was not a socket: set aside as {DataFile.SetAside(path)}");
                    break;
            }

            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(4);
            return new ForwardRequests(socket, path, asked, log);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            socket?.Dispose();
            log.Warning("Window", $"cannot listen on {path} ({e.Message}): a second copy cannot bring this window forward");
            return null;
        }
    }

    /// <summary>Asks the copy running on <paramref name="dataFolder"/> to come to the front; false when none listens.</summary>
    public static bool Ask(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        // Connecting to a file that is no socket only fails; a folder or a link is not tried.
        if (FileKind.Of(path) is not (FileKind.Kind.Special or FileKind.Kind.Regular))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = READ_TIMEOUT_MS;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Encoding.ASCII.GetBytes(REQUEST + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _socket.Dispose();
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Serve()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = _socket.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                if (Read(client) is { } request && request == REQUEST)
                {
                    _asked();
                }
            }
        }
    }

    /// <summary>The caller's request, or null when it comes from another user, is too long or does not end in time.</summary>
    private string? Read(Socket client)
    {
        try
        {
            if (_uid is { } uid && PeerUid(client) is { } peer && peer != uid)
            {
                _log.Warning("Window", $"a request on {_path} from another user (uid {peer}) was dropped");
                return null;
            }

            client.ReceiveTimeout = READ_TIMEOUT_MS;
            var buffer = new byte[MAX_REQUEST + 1];
            var length = 0;
            int got;
            while (length < buffer.Length && (got = client.Receive(buffer, length, buffer.Length - length, SocketFlags.None)) > 0)
            {
                length += got;
            }

            return length <= MAX_REQUEST ? Encoding.ASCII.GetString(buffer, 0, length).TrimEnd('\n') : null;
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>The connected process's user where the system tells it (SO_PEERCRED on Linux, LOCAL_PEERCRED on
    /// macOS); elsewhere the folder's own permissions keep others out.</summary>
    private static uint? PeerUid(Socket client)
    {
        // struct ucred { pid_t pid; uid_t uid; gid_t gid; } and struct xucred { u_int version; uid_t uid; ... }: the
        // user is the second word of both.
        Span<byte> cred = stackalloc byte[76];
        if (OperatingSystem.IsLinux())
        {
            return client.GetRawSocketOption(1, 17, cred[..12]) >= 8 ? BitConverter.ToUInt32(cred[4..]) : null;
        }

        if (OperatingSystem.IsMacOS())
        {
            return client.GetRawSocketOption(0, 1, cred) >= 8 ? BitConverter.ToUInt32(cred[4..]) : null;
        }

        return null;
    }

    private static uint? EffectiveUid()
    {
        var lib = OperatingSystem.IsLinux() ? "libc.so.6" : OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.dylib" : null;
        if (lib is null || !NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "geteuid", out var geteuid))
        {
            return null;
        }

        return ((delegate* unmanaged<uint>)geteuid)();
    }
}
