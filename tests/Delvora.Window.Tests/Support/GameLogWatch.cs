using System.Diagnostics;

namespace Delvora.Window.Tests.Support;

/// <summary>Follows the game's delvora.log in a data folder: a test waits for the line that says what it awaits (the
/// panel on top, for one) instead of sleeping for a guess of how long that takes.</summary>
public sealed class GameLogWatch(string dataDir)
{
    private readonly string _path = Path.Combine(dataDir, "delvora.log");
    private readonly List<string> _lines = [];
    private long _read;
    private int _seen;

    /// <summary>The line the last wait found.</summary>
    public string Last { get; private set; } = "";

    /// <summary>Every line read so far.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Waits for a line after the last one waited for that contains <paramref name="text"/>; false when none
    /// came within <paramref name="timeout"/> or the game ended first.</summary>
    public bool WaitFor(string text, TimeSpan timeout, Process? game = null)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Read();
            for (; _seen < _lines.Count; _seen++)
            {
                if (_lines[_seen].Contains(text, StringComparison.Ordinal))
                {
                    Last = _lines[_seen++];
                    return true;
                }
            }

            if (watch.Elapsed > timeout || game is { HasExited: true })
            {
                return false;
            }

            Thread.Sleep(50);
        }
    }

    private void Read()
    {
        if (!File.Exists(_path))
        {
            return;
        }

        using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= _read)
        {
            return;
        }

        stream.Seek(_read, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        // A line still being written waits for its end.
        var end = text.LastIndexOf('\n');
        if (end < 0)
        {
            return;
        }

        _read += System.Text.Encoding.UTF8.GetByteCount(text[..(end + 1)]);
        _lines.AddRange(text[..end].Split('\n').Select(l => l.TrimEnd('\r')));
    }
}
