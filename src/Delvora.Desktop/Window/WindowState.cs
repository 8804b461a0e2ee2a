namespace Delvora.Desktop.Window;

/// <summary>The window as the player left it and the drawing choices stored beside it (window.json in the data
/// folder). Position and size are of the client area while windowed; null position means centred.</summary>
public sealed record WindowState
{
    public const int FRAME_CAP_DEFAULT = 60;
    public const string QUALITY_AUTO = "auto";

    public int Width { get; init; }

    public int Height { get; init; }

    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>The display scale the size was taken at (2 on a 192 dpi screen); files from before it was kept
    /// were written at 1.</summary>
    public float Scale { get; init; } = 1f;

    public bool Maximized { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>30, 60, or 0 for the monitor's refresh rate.</summary>
    public int FrameCap { get; init; } = FRAME_CAP_DEFAULT;

    public string Quality { get; init; } = QUALITY_AUTO;

    /// <summary>The view the player left: the zoom level and the quarter turns around the house.</summary>
    public int Zoom { get; init; }

    public int Turn { get; init; }

    public static bool IsScale(float scale) => scale is >= DisplayScale.MIN and <= DisplayScale.MAX;

    public static bool IsFrameCap(int cap) => cap is 0 or 30 or 60;

    public static bool IsQuality(string? quality) => quality is "auto" or "low" or "high";
}
