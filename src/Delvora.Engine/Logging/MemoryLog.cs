namespace Delvora.Engine.Logging;

/// <summary>Keeps every line in memory, optionally passing it on; used by tests and by the desktop's log view.</summary>
public sealed class MemoryLog(ILog? next = null) : ILog
{
    private readonly List<LogLine> _lines = [];

    public IReadOnlyList<LogLine> Lines => _lines;

    public void Write(LogLevel level, string category, string message)
    {
        lock (_lines)
        {
            _lines.Add(new LogLine(level, category, message));
        }

        next?.Write(level, category, message);
    }

    public bool Contains(string text) => _lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
}
