using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Delvora.Desktop.Hosting;

/// <summary>
/// Opens the side files of the data folder (window state, notifications, logs, event lines) safely: only a regular
/// file is opened, so a pipe, a device or a folder in its place never hangs or floods the game; a file the game
/// writes is never a link, so nothing is written where a link points; a file is read to a size cap. Whatever is
/// refused throws a <see cref="DataFileException"/> (an <see cref="IOException"/>), before anything is opened.
/// </summary>
public static partial class DataFile
{
    /// <summary>No side file the game writes comes near this size.</summary>
    public const long MAX_READ_BYTES = 4 * 1024 * 1024;

    /// <summary>Put after the name of a file that was set aside.</summary>
    public const string ASIDE_SUFFIX = ".damaged";

    public enum Kind
    {
        Missing = 0,
        Regular = 1,
        Link = 2,
        Folder = 3,
        Other = 4,
    }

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

    /// <summary>What is at <paramref name="path"/>; a link is reported as one unless <paramref name="followLink"/>.</summary>
    public static Kind KindOf(string path, bool followLink = false) =>
        Stat(AT_FDCWD, path, followLink ? 0 : AT_SYMLINK_NOFOLLOW) is { } s ? s.Kind : Kind.Missing;

    /// <summary>The whole text of a side file the game reads, or null when there is none. A link is followed, but
    /// what it leads to must be a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static string? ReadText(string path, long maxBytes = MAX_READ_BYTES)
    {
        switch (KindOf(path, followLink: true))
        {
            case Kind.Missing:
                return null;
            case Kind.Regular:
                break;
            default:
                throw NotRegular();
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (StatHandle(stream) is not { Kind: Kind.Regular })
        {
            throw NotRegular();
        }

        if (stream.Length > maxBytes)
        {
            throw TooLarge(maxBytes);
        }

        // Read to the cap whatever the size said: a file may grow while it is read.
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
            {
                throw TooLarge(maxBytes);
            }
        }

        return new UTF8Encoding(false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A side file the game appends to, created when missing, positioned at its end. It must be a regular
    /// file and not a link.</summary>
    public static FileStream OpenAppend(string path)
    {
        var before = Stat(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW);
        if (before is { Kind: not Kind.Regular })
        {
            throw NotRegular();
        }

        // Unbuffered, so that a failed write can be cut off again at once.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete,
            bufferSize: 0);
        var opened = StatHandle(stream);
        var now = Stat(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW);
        // The file opened must be the one checked: a link or a pipe put in its place meanwhile is refused.
        if (opened is not { Kind: Kind.Regular } || now is not { Kind: Kind.Regular }
            || now.Value.Id != opened.Value.Id || (before is { } b && b.Id != opened.Value.Id))
        {
            stream.Dispose();
            throw NotRegular();
        }

        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Appends <paramref name="text"/> in one write; when the write fails (a full disk), the part that went in
    /// is cut off again, so the file never keeps a torn line.</summary>
    public static void Append(string path, string text)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using var stream = OpenAppend(path);
        var end = stream.Position;
        try
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: false);
        }
        catch (IOException)
        {
            try
            {
                stream.SetLength(end);
            }
            catch (IOException)
            {
                // Nothing more can be done here; the next append tries again.
            }

            throw;
        }
    }

    /// <summary>Writes a side file whole through a fresh temporary file moved over it: a cut write leaves the old
    /// file, and neither name is followed as a link.</summary>
    public static void WriteAtomic(string path, string text)
    {
        var temporary = path + ".tmp";
        // A stale temporary file (or a link or a pipe by that name) goes; a folder stays, and the write fails.
        if (KindOf(temporary) is not (Kind.Missing or Kind.Folder))
        {
            File.Delete(temporary);
        }

        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
            }

            if (KindOf(path) == Kind.Folder)
            {
                SetAside(path);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (KindOf(temporary) == Kind.Regular)
            {
                TryDelete(temporary);
            }

            throw;
        }
    }

    /// <summary>Moves whatever is at <paramref name="path"/> (file, link, pipe or folder) to the same name with
    /// <see cref="ASIDE_SUFFIX"/>, replacing an earlier one; returns the new name.</summary>
    public static string SetAside(string path)
    {
        var aside = path + ASIDE_SUFFIX;
        switch (KindOf(aside))
        {
            case Kind.Folder:
                Directory.Delete(aside, recursive: true);
                break;
            case Kind.Missing:
                break;
            default:
                File.Delete(aside);
                break;
        }

        if (KindOf(path) == Kind.Folder)
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        return aside;
    }

    private static DataFileException TooLarge(long maxBytes) =>
        new(string.Create(CultureInfo.InvariantCulture, $"larger than {maxBytes / 1024} KB"));

    private static DataFileException NotRegular() => new("not a regular file (a pipe, a device, a folder or a link)");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless.
        }
    }

    private readonly record struct Status(Kind Kind, (ulong Device, ulong Inode) Id);

    private static Status? StatHandle(FileStream stream)
    {
        var fd = (int)stream.SafeFileHandle.DangerousGetHandle();
        return Stat(fd, "", AT_EMPTY_PATH) ?? new Status(Kind.Other, default);
    }

    /// <summary>The file's type and identity through statx, whose record has the same layout on every Linux
    /// architecture; null when nothing is there. Where statx is missing every existing entry reads as regular.</summary>
    private static Status? Stat(int dir, string path, int flags)
    {
        var buffer = new byte[STATX_BUFFER];
        int result;
        try
        {
            result = Statx(dir, path, flags, STATX_TYPE | STATX_INO, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) ? new Status(Kind.Regular, default)
                : Directory.Exists(path) ? new Status(Kind.Folder, default) : null;
        }

        if (result != 0)
        {
            // Not there (or a parent is not a folder); anything else (no permission) is not a usable file.
            return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? null : new Status(Kind.Other, default);
        }

        var mode = BitConverter.ToUInt16(buffer, MODE_OFFSET) & S_IFMT;
        var kind = mode switch
        {
            S_IFREG => Kind.Regular,
            S_IFDIR => Kind.Folder,
            S_IFLNK => Kind.Link,
            _ => Kind.Other,
        };
        var device = ((ulong)BitConverter.ToUInt32(buffer, DEV_MAJOR_OFFSET) << 32) | BitConverter.ToUInt32(buffer, DEV_MAJOR_OFFSET + 4);
        return new Status(kind, (device, BitConverter.ToUInt64(buffer, INO_OFFSET)));
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
