using System.Text.Json;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Window;

/// <summary>Reads and writes <see cref="WindowState"/> as a small JSON file, written atomically (a temporary file
/// moved over the old one). A file that cannot be used is ignored with one log line.</summary>
public sealed class WindowStateFile(string path, ILog log)
{
    public const string FILE_NAME = "window.json";

    /// <summary>No monitor is this wide or tall; a stored size beyond it is damage, not a window.</summary>
    public const int MAX_SIDE = 16384;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string Path { get; } = path;

    /// <summary>The stored state, or null when there is none or it is unusable. A bad frame cap or quality falls back
    /// to its default; a bad size drops the whole geometry but keeps the drawing choices.</summary>
    public WindowState? Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }

            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Window", $"cannot read {Path} ({e.Message}); using the default window");
            return null;
        }

        WindowState? state;
        try
        {
            state = string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize<WindowState>(text, Json);
        }
        catch (JsonException)
        {
            state = null;
        }

        if (state is null)
        {
            log.Warning("Window", $"{Path} is empty or not a window state; using the default window");
            return null;
        }

        var problems = new List<string>();
        if (!WindowState.IsFrameCap(state.FrameCap))
        {
            problems.Add($"frame cap {state.FrameCap}");
            state = state with { FrameCap = WindowState.FRAME_CAP_DEFAULT };
        }

        if (!WindowState.IsQuality(state.Quality))
        {
            problems.Add($"quality '{state.Quality}'");
            state = state with { Quality = WindowState.QUALITY_AUTO };
        }

        if (!IsSide(state.Width) || !IsSide(state.Height))
        {
            problems.Add($"size {state.Width} x {state.Height}");
            state = state with { Width = 0, Height = 0, X = null, Y = null, Maximized = false };
        }

        if (problems.Count > 0)
        {
            log.Warning("Window", $"{Path} holds an unusable {string.Join(", ", problems)}; using the default for it");
        }

        return state;
    }

    /// <summary>Writes the state; a failure is logged and the game goes on.</summary>
    public void Save(WindowState state)
    {
        var tmp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllText(tmp, JsonSerializer.Serialize(state, Json));
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Window", $"cannot write {Path} ({e.Message}); the window will open at its default next time");
            TryDelete(tmp);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old state file, if any, is untouched; a stray temporary file is harmless.
        }
    }

    /// <summary>A stored side is usable when positive and not beyond any monitor; 0 means "not stored".</summary>
    private static bool IsSide(int side) => side is > 0 and <= MAX_SIDE;
}
