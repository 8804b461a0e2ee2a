namespace Delvora.Engine.Logging;

/// <summary>The engine's log. Each line has a level and a category (the subsystem that wrote it).</summary>
public interface ILog
{
    void Write(LogLevel level, string category, string message);
}
