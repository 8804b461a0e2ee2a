using Delvora.Engine.Logging;

namespace Delvora.Desktop.Hosting;

/// <summary>Passes lines on and counts the errors, for the run summary.</summary>
public sealed class CountingLog(ILog next) : ILog
{
    public int Errors { get; private set; }

    public void Write(LogLevel level, string category, string message)
    {
        if (level >= LogLevel.Error)
        {
            Errors++;
        }

        next.Write(level, category, message);
    }
}
