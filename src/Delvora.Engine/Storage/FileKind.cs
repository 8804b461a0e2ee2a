using System.Runtime.InteropServices;

namespace Delvora.Engine.Storage;

/// <summary>What a path names, told apart before anything opens it: opening a named pipe blocks until a writer comes,
/// and a link may lead to a file the game must never write.</summary>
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

    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_TYPE = 0x1;
    private const int STATX_MODE_OFFSET = 28;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFLNK = 0xA000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    /// <summary>The kind of <paramref name="path"/> itself; a link is reported as a link, not followed.</summary>
    public static Kind Of(string path) => Look(path, followLinks: false);

    /// <summary>The kind of what <paramref name="path"/> leads to, through any links.</summary>
    public static Kind Target(string path) => Look(path, followLinks: true);

    private static Kind Look(string path, bool followLinks)
    {
        if (!OperatingSystem.IsLinux())
        {
            return LookPortably(path, followLinks);
        }

        // statx has one layout on every Linux architecture, unlike stat.
        var buffer = new byte[256];
        try
        {
            if (Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) != 0)
            {
                return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? Kind.Missing : Kind.Unknown;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx: the portable look cannot tell a pipe from a file, but still sees links.
            return LookPortably(path, followLinks);
        }

        return (BitConverter.ToUInt16(buffer, STATX_MODE_OFFSET) & S_IFMT) switch
        {
            S_IFREG => Kind.Regular,
            S_IFDIR => Kind.Folder,
            S_IFLNK => Kind.Link,
            _ => Kind.Special,
        };
    }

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
