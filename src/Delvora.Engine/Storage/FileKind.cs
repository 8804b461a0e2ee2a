using System.Runtime.InteropServices;

namespace Delvora.Engine.Storage;

/// <summary>What a path or an open file is, told apart before anything is read or written: opening a named pipe
/// blocks until a writer comes, and a link may lead to a file the game must never write.</summary>
public static class FileKind
{
    public enum Kind
    {
        Missing,
        Regular,
        Folder,
        Link,

        /// <summary>A named pipe, a device or a socket.</summary>
        Special,

        /// <summary>The path exists but cannot be looked at (a loop of links, a folder that may not be entered).</summary>
        Unknown,
    }

    /// <summary>Which file this is on its disk: two looks with the same identity saw the same file.</summary>
    public readonly record struct Identity(ulong Device, ulong Inode);

    /// <summary>A file's kind and, where the system tells it, its identity.</summary>
    public readonly record struct Status(Kind Kind, Identity? Id);

    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_INO = 0x100;
    private const int STATX_BUFFER = 256;
    private const int MODE_OFFSET = 28;
    private const int INO_OFFSET = 32;
    private const int DEV_MAJOR_OFFSET = 136;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFLNK = 0xA000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    /// <summary>The kind of <paramref name="path"/> itself; a link is reported as a link, not followed.</summary>
    public static Kind Of(string path) => Look(path, followLinks: false).Kind;

    /// <summary>The kind of what <paramref name="path"/> leads to, through any links.</summary>
    public static Kind Target(string path) => Look(path, followLinks: true).Kind;

    /// <summary>The kind and identity of <paramref name="path"/>, or of what it leads to when
    /// <paramref name="followLinks"/>.</summary>
    public static Status Look(string path, bool followLinks) =>
        LookThroughStatx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW) ?? new Status(LookPortably(path, followLinks), null);

    /// <summary>The kind and identity of the file <paramref name="stream"/> has open, whatever its name leads to now.</summary>
    public static Status LookAt(FileStream stream)
    {
        var fd = (int)stream.SafeFileHandle.DangerousGetHandle();
        // A pipe, a socket or a character device cannot seek; an open folder is no stream at all.
        return LookThroughStatx(fd, "", AT_EMPTY_PATH) ?? new Status(stream.CanSeek ? Kind.Regular : Kind.Special, null);
    }

    /// <summary>The look through statx, whose record has one layout on every Linux architecture (unlike stat); null
    /// where the C library has no statx.</summary>
    private static Status? LookThroughStatx(int dirFd, string path, int flags)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var buffer = new byte[STATX_BUFFER];
        try
        {
            if (Statx(dirFd, path, flags, STATX_TYPE | STATX_INO, buffer) != 0)
            {
                return new Status(Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? Kind.Missing : Kind.Unknown, null);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        var kind = (BitConverter.ToUInt16(buffer, MODE_OFFSET) & S_IFMT) switch
        {
            S_IFREG => Kind.Regular,
            S_IFDIR => Kind.Folder,
            S_IFLNK => Kind.Link,
            _ => Kind.Special,
        };
        var device = ((ulong)BitConverter.ToUInt32(buffer, DEV_MAJOR_OFFSET) << 32)
            | BitConverter.ToUInt32(buffer, DEV_MAJOR_OFFSET + 4);
        return new Status(kind, new Identity(device, BitConverter.ToUInt64(buffer, INO_OFFSET)));
    }

    /// <summary>The look without statx: it cannot tell a pipe from a file, but still sees links.</summary>
    private static Kind LookPortably(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (!info.Exists)
            {
                return info.LinkTarget is not null && !followLinks ? Kind.Link : Kind.Missing;
            }

            if (info.LinkTarget is not null)
            {
                return followLinks ? LookPortably(info.ResolveLinkTarget(returnFinalTarget: true)!.FullName, false) : Kind.Link;
            }

            return info is DirectoryInfo ? Kind.Folder : Kind.Regular;
        }
        catch (IOException)
        {
            return Kind.Unknown;
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask,
        [Out] byte[] buffer);
}
