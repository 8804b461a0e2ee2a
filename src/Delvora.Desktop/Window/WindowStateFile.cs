using System.Text.Json;
using Delvora.Desktop.Hosting;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Window;

/// <summary>Reads and writes <see cref="WindowState"/> as a small JSON file, written atomically (a temporary file
/// moved over the old one). A file that is not a window state, not a regular file or too large is set aside with
/// one log line, and the window opens at its default.</summary>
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
        WindowState? state;
        try
        {
            var text = DataFile.ReadText(Path);
            if (text is null)
            {
                return null;
            }

            state = string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize<WindowState>(text, Json);
        }
        catch (Exception e) when (e is DataFileException or JsonException)
        {
            // Not a file the game can use (a pipe, a folder, a huge file, not a window state): it is set aside so
            // that the next start does not meet it again.
            SetAside(e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Window", $"cannot read {Path} ({e.Message}); using the default window");
            return null;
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

        if (!WindowState.IsScale(state.Scale))
        {
            problems.Add($"scale {state.Scale}");
            state = state with { Scale = 1f };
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
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            DataFile.WriteAtomic(Path, JsonSerializer.Serialize(state, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Window", $"cannot write {Path} ({e.Message}); the window will open at its default next time");
        }
    }

    private void SetAside(string why)
    {
        try
        {
            var aside = DataFile.SetAside(Path);
            log.Warning("Window", $"{Path} cannot be used ({why}): set aside as {aside}; using the default window");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Window", $"{Path} cannot be used ({why}) nor set aside ({e.Message}); using the default window");
        }
    }

    /// <summary>A stored side is usable when positive and not beyond any monitor; 0 means "not stored".</summary>
    private static bool IsSide(int side) => side is > 0 and <= MAX_SIDE;
}
