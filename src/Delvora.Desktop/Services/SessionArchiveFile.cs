using Delvora.Engine.Logging;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>Session reports appended to "sessions.jsonl" of the data folder, one per line, when no analytics address
/// is configured. A file that cannot be written is reported once.</summary>
public sealed class SessionArchiveFile(string folder, ILog log) : ISessionArchive
{
    public const string FILE_NAME = "sessions.jsonl";

    private bool _failed;

    public string FilePath { get; } = Path.Combine(folder, FILE_NAME);

    public void Append(string json)
    {
        try
        {
            Directory.CreateDirectory(folder);
            File.AppendAllText(FilePath, json.ReplaceLineEndings(" ") + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_failed)
            {
                _failed = true;
                log.Warning("Analytics", $"cannot write {FilePath}: {e.Message}; session reports are dropped");
            }
        }
    }
}
