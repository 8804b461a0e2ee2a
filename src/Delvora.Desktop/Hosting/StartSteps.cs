using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Delvora.Desktop.Hosting;

/// <summary>The start's steps as they end, each with the milliseconds since the one before (the first since the
/// process began), for one log line once the first frame is shown.</summary>
public sealed class StartSteps(DateTimeOffset processStart, Func<DateTimeOffset> now)
{
    private readonly StringBuilder _line = new();
    private DateTimeOffset _last = processStart;

    /// <summary>Steps timed from the process's start on the system clock.</summary>
    public static StartSteps FromProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return new StartSteps(new DateTimeOffset(process.StartTime), RaylibPlatform.SystemUtcNow);
    }

    /// <summary>The step called <paramref name="name"/> has ended.</summary>
    public void Done(string name)
    {
        var at = now();
        _line.Append(_line.Length == 0 ? "" : ", ").Append(name).Append(' ')
            .Append(Math.Max(0, (at - _last).TotalMilliseconds).ToString("F0", CultureInfo.InvariantCulture)).Append(" ms");
        _last = at;
    }

    public override string ToString() => _line.ToString();
}
