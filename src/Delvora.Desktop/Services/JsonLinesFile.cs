using System.Globalization;
using System.Text.Json;
using Delvora.Desktop.Hosting;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;

namespace Delvora.Desktop.Services;

/// <summary>Appends one JSON object per line to a file of the data folder, a regular file and never through a link.
/// A line that cannot be written (a full disk) leaves no torn part behind and is dropped; the first drop is logged,
/// every line is tried again, and the first that goes in again logs how many were dropped.</summary>
/// <param name="platform">The clock of the events' time; none for lines that carry their own.</param>
public sealed class JsonLinesFile(string path, IPlatform? platform, ILog log, string category = "Services",
    string what = "events")
{
    private int _dropped;

    public string Path { get; } = path;

    public void Append(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var record = new Dictionary<string, object>
        {
            ["time"] = (platform?.UtcNow ?? DateTimeOffset.UnixEpoch).ToString("O", CultureInfo.InvariantCulture),
            ["event"] = eventName,
            ["params"] = parameters.ToDictionary(p => p.Key, p => p.Value),
        };
        AppendLine(JsonSerializer.Serialize(record));
    }

    /// <summary>Appends <paramref name="line"/> (line breaks inside it become blanks) and a line break.</summary>
    public void AppendLine(string line)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            DataFile.Append(Path, line.ReplaceLineEndings(" ") + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_dropped++ == 0)
            {
                log.Warning(category, $"cannot write {Path}: {e.Message}; {what} are dropped until it can be written again");
            }

            return;
        }

        if (_dropped > 0)
        {
            log.Info(category, string.Create(CultureInfo.InvariantCulture, $"{Path} is written again; {_dropped} {what} were dropped"));
            _dropped = 0;
        }
    }
}
