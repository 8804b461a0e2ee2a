namespace Delvora.Engine.Logging;

/// <summary>Writes lines at or above <paramref name="minimum"/> to standard error.</summary>
public sealed class ConsoleLog(LogLevel minimum = LogLevel.Info) : ILog
{
    public void Write(LogLevel level, string category, string message)
    {
        if (level >= minimum)
        {
            Console.Error.WriteLine($"[{level}] {category}: {message}");
        }
    }
}
