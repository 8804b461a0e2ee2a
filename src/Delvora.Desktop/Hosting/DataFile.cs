using System.Globalization;
using System.Text;
using Delvora.Engine.Storage;
using Kind = Delvora.Engine.Storage.FileKind.Kind;

namespace Delvora.Desktop.Hosting;

/// <summary>
/// Opens the side files of the data folder (window state, notifications, logs, event lines) safely: only a regular
/// file is opened, so a pipe, a device or a folder in its place never hangs or floods the game; a file the game
/// writes is never a link, so nothing is written where a link points; a file is read to a size cap. Whatever is
/// refused throws a <see cref="DataFileException"/> (an <see cref="IOException"/>), before anything is opened.
/// </summary>
public static class DataFile
{
    /// <summary>No side file the game writes comes near this size.</summary>
    public const long MAX_READ_BYTES = 4 * 1024 * 1024;

    /// <summary>Put after the name of a file that was set aside.</summary>
    public const string ASIDE_SUFFIX = ".damaged";

    /// <summary>The whole text of a side file the game reads, or null when there is none. A link is followed, but
    /// what it leads to must be a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static string? ReadText(string path, long maxBytes = MAX_READ_BYTES)
    {
        switch (FileKind.Target(path))
        {
            case Kind.Missing:
                return null;
            case Kind.Regular:
                break;
            default:
                throw NotRegular();
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (FileKind.LookAt(stream).Kind != Kind.Regular)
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
        var before = FileKind.Look(path, followLinks: false);
        if (before.Kind is not (Kind.Missing or Kind.Regular))
        {
            throw NotRegular();
        }

        // Unbuffered, so that a failed write can be cut off again at once.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete,
            bufferSize: 0);
        var opened = FileKind.LookAt(stream);
        var now = FileKind.Look(path, followLinks: false);
        // The file opened must be the one checked: a link or a pipe put in its place meanwhile is refused.
        if (opened.Kind != Kind.Regular || now.Kind != Kind.Regular || now.Id != opened.Id
            || (before.Kind == Kind.Regular && before.Id != opened.Id))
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
        if (FileKind.Of(temporary) is not (Kind.Missing or Kind.Folder))
        {
            File.Delete(temporary);
        }

        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
            }

            if (FileKind.Of(path) == Kind.Folder)
            {
                SetAside(path);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FileKind.Of(temporary) == Kind.Regular)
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
        switch (FileKind.Of(aside))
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

        if (FileKind.Of(path) == Kind.Folder)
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
}
