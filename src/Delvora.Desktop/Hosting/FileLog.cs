/*
 * Appends timestamped lines to one file after handing each to an optional second log. The
 * constructor opens the file, Write appends and flushes under the lock, and Rotate shifts the
 * files once the size limit is reached. The nullable writer carries the state: null after a failed
 * open or Dispose, and from then on Write only forwards.
 */
using System.Globalization;
using System.Text;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Hosting;

/// <summary>The log as a file in the data folder (delvora.log), each line also passed on (to stderr). The file is
/// rotated when it reaches <see cref="MAX_BYTES"/>: delvora.log.1 and delvora.log.2 keep the two before. A folder that
/// cannot be written leaves only the passed-on lines, after one line saying so.</summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FILE_NAME = "delvora.log";
    public const long MAX_BYTES = 1024 * 1024;
    public const int KEPT = 2;

    private readonly Lock _gate = new();
    private readonly ILog? _next;
    private readonly Func<DateTimeOffset> _now;
    private readonly long _maxBytes;
    private StreamWriter? _writer;

    public FileLog(string folder, ILog? next, Func<DateTimeOffset> now, long maxBytes = MAX_BYTES)
    {
        _next = next;
        _now = now;
        _maxBytes = maxBytes;
        Path = System.IO.Path.Combine(folder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(folder);
            OpenWriter();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            _next?.Warning("Log", $"cannot write the log file {Path} ({e.Message}); logging to stderr only");
        }
    }

    public string Path { get; }

    public bool Writing => _writer is not null;

    public void Write(LogLevel level, string category, string message)
    {
        // Forwarded before the lock and the null check, so the next log still gets the line when
        // the file is closed. Threads writing at once may therefore appear in a different order in
        // the two logs.
        _next?.Write(level, category, message);
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.Write(_now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                _writer.Write(" [");
                _writer.Write(level.ToString());
                _writer.Write("] ");
                _writer.Write(category);
                _writer.Write(": ");
                _writer.WriteLine(message);
                // Flushed on each line, so the line outlives a crash of the process and the length
                // read next includes it.
                _writer.Flush();
                if (_writer.BaseStream.Length >= _maxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _writer.Dispose();
                _writer = null;
                _next?.Warning("Log", $"the log file {Path} stopped taking lines ({e.Message}); logging to stderr only");
            }
        }
    }

    /// <summary>Writes an exception that ends the process, with its stack.</summary>
    public void Crash(Exception e) => Write(LogLevel.Error, "Crash", "unhandled exception: " + e);

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void OpenWriter()
    {
        // Append continues an existing file or creates a missing one. The sharing flags let other
        // processes read, rename or delete the log while it is open.
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        // Runs from the oldest name down so that no file is overwritten before it has moved: .1
        // replaces .2, whose lines are lost, then the current file becomes .1.
        for (var i = KEPT; i >= 1; i--)
        {
            var older = i == 1 ? Path : $"{Path}.{i - 1}";
            if (File.Exists(older))
            {
                File.Move(older, $"{Path}.{i}", overwrite: true);
            }
        }

        OpenWriter();
    }
}
