using System.Text;
using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>Reads a save code from a file: only a regular file, and only up to <see cref="MAX_BYTES"/>, far above any
/// real code, read in pieces so that a huge file is refused without being loaded.</summary>
public static class SaveCodeFile
{
    public const int MAX_BYTES = 16 * 1024 * 1024;

    /// <summary>The file's text, or null with <paramref name="problem"/> saying in a few words why not.</summary>
    public static string? Read(string path, out string problem)
    {
        // A pipe or a device would block or never end: it is refused before it is opened.
        if (FileKind.Target(path) is var kind and not FileKind.Kind.Regular)
        {
            problem = kind == FileKind.Kind.Missing ? "there is no such file" : "it is not a regular file";
            return null;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096,
                FileOptions.SequentialScan);
            if (FileKind.LookAt(stream).Kind != FileKind.Kind.Regular)
            {
                problem = "it is not a regular file";
                return null;
            }

            var bytes = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                if (bytes.Length + read > MAX_BYTES)
                {
                    problem = $"it is larger than {MAX_BYTES / (1024 * 1024)} MB, far more than any save code";
                    return null;
                }

                bytes.Write(buffer, 0, read);
            }

            problem = string.Empty;
            return Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}
