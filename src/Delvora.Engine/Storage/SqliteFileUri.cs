using System.Globalization;
using System.Text;

namespace Delvora.Engine.Storage;

/// <summary>The file URI under which SQLite opens a save with URI parameters. SQLite decodes the URI's path back to
/// exactly the full path given: every byte but the plain ones is percent-encoded, so a '%', '?', '#' or space in a
/// folder's name stays what it is.</summary>
internal static class SqliteFileUri
{
    private static readonly string[] LongPrefixes = [@"\\?\", @"\\.\"];

    /// <summary>The URI of <paramref name="fullPath"/> on this system.</summary>
    public static string For(string fullPath) => For(fullPath, OperatingSystem.IsWindows());

    /// <summary>The URI of <paramref name="fullPath"/> read as a Windows path (drive or UNC, either slash) or as a
    /// POSIX one, where a backslash is part of a name. A Windows drive path gets an empty authority and a path that
    /// starts with the drive (<c>file:///C:/...</c>); a UNC path keeps its server inside the path
    /// (<c>file:////server/share/...</c>), since SQLite refuses any authority but an empty one.</summary>
    public static string For(string fullPath, bool windows)
    {
        if (!windows)
        {
            return "file://" + Encode(fullPath, keepColonAt: -1);
        }

        // The long-path forms (\\?\C:\..., \\?\UNC\server\...) name the same file as the plain ones.
        var path = fullPath;
        if (LongPrefixes.FirstOrDefault(p => path.StartsWith(p, StringComparison.Ordinal)) is { } prefix)
        {
            path = path[prefix.Length..];
            if (path.StartsWith(@"UNC\", StringComparison.OrdinalIgnoreCase))
            {
                path = @"\\" + path[4..];
            }
        }

        path = path.Replace('\\', '/');
        var drive = path.Length >= 2 && char.IsAsciiLetter(path[0]) && path[1] == ':';
        if (!drive && !path.StartsWith("//", StringComparison.Ordinal))
        {
            throw new ArgumentException($"not a full Windows path: {fullPath}", nameof(fullPath));
        }

        return drive ? "file:///" + Encode(path, keepColonAt: 1) : "file://" + Encode(path, keepColonAt: -1);
    }

    private static string Encode(string path, int keepColonAt)
    {
        var uri = new StringBuilder(path.Length + 16);
        var bytes = Encoding.UTF8.GetBytes(path);
        for (var i = 0; i < bytes.Length; i++)
        {
            var c = (char)bytes[i];
            if (char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '.' or '_' or '~' || (c == ':' && i == keepColonAt))
            {
                uri.Append(c);
            }
            else
            {
                uri.Append('%').Append(bytes[i].ToString("X2", CultureInfo.InvariantCulture));
            }
        }

        return uri.ToString();
    }
}
