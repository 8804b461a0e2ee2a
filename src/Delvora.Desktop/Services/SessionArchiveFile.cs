using Delvora.Engine.Logging;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>Session reports appended to "sessions.jsonl" of the data folder, one per line, when no analytics address
/// is configured; written as <see cref="JsonLinesFile"/> writes its lines.</summary>
public sealed class SessionArchiveFile(string folder, ILog log) : ISessionArchive
{
    public const string FILE_NAME = "sessions.jsonl";

    private readonly JsonLinesFile _file = new(Path.Combine(folder, FILE_NAME), null, log, "Analytics", "session reports");

    public string FilePath => _file.Path;

    public void Append(string json) => _file.AppendLine(json);
}
