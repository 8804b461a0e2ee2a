using System.Globalization;
using System.Text;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>The log as a file in the data folder (delvora.log), each line also passed on (to stderr). The file is
/// rotated when it reaches <see cref="MAX_BYTES"/>: delvora.log.1 and delvora.log.2 keep the two before; anything but
/// a regular file in the place of one of these (a folder, a pipe, a link) is set aside first. A line longer than
/// <see cref="MAX_LINE"/> characters is cut there. A folder that cannot be written leaves only the passed-on lines,
/// after one line saying so.</summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FILE_NAME = "delvora.log";
    public const long MAX_BYTES = 1024 * 1024;
    public const int KEPT = 2;
    public const int MAX_LINE = 8 * 1024;

    private readonly Lock _gate = new();
    private readonly ILog? _next;
    private readonly Func<DateTimeOffset> _now;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private bool _rotationFailed;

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
        message = Clip(message);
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
                _writer.Flush();
                if (!_rotationFailed && _writer.BaseStream.Length >= _maxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _writer?.Dispose();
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

    /// <summary>The message, cut at <see cref="MAX_LINE"/> characters with a note of how much was left out.</summary>
    private static string Clip(string message) =>
        message.Length <= MAX_LINE
            ? message
            : string.Concat(message.AsSpan(0, MAX_LINE),
                string.Create(CultureInfo.InvariantCulture, $"... ({message.Length - MAX_LINE} more characters)"));

    private void OpenWriter()
    {
        if (FileKind.Of(Path) is not (FileKind.Kind.Missing or FileKind.Kind.Regular))
        {
            SetAside(Path);
        }

        _writer = new StreamWriter(DataFile.OpenAppend(Path), new UTF8Encoding(false));
    }

    /// <summary>Moves the older files on by one. A step that fails is logged and skipped: the log goes on in the
    /// current file rather than stop, and is not rotated again in this run.</summary>
    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        for (var i = KEPT; i >= 1; i--)
        {
            var older = i == 1 ? Path : $"{Path}.{i - 1}";
            var target = $"{Path}.{i}";
            try
            {
                if (FileKind.Of(target) is not (FileKind.Kind.Missing or FileKind.Kind.Regular))
                {
                    SetAside(target);
                }

                if (FileKind.Of(older) == FileKind.Kind.Regular)
                {
                    File.Move(older, target, overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Tried once a run: the log goes on growing in the current file.
                _rotationFailed = true;
                _next?.Warning("Log", $"cannot rotate {older} to {target} ({e.Message})");
            }
        }

        OpenWriter();
    }

    private void SetAside(string path)
    {
        var aside = DataFile.SetAside(path);
        _next?.Warning("Log", $"{path} was not a regular file: set aside as {aside}");
    }
}
