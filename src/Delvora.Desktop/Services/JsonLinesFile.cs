using System.Text.Json;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;

namespace Delvora.Desktop.Services;

/// <summary>Appends one JSON object per line to a file of the data folder. A file that cannot be written is
/// reported once in the log and the events are dropped.</summary>
public sealed class JsonLinesFile(string path, IPlatform platform, ILog log)
{
    private bool _failed;

    public string Path { get; } = path;

    public void Append(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (_failed)
        {
            return;
        }

        try
        {
            var record = new Dictionary<string, object>
            {
                ["time"] = platform.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                ["event"] = eventName,
                ["params"] = parameters.ToDictionary(p => p.Key, p => p.Value),
            };
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, JsonSerializer.Serialize(record) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _failed = true;
            log.Warning("Services", $"cannot write {Path}: {e.Message}; events are dropped");
        }
    }
}
