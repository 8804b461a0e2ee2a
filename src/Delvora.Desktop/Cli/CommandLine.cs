namespace Delvora.Desktop.Cli;

/// <summary>What the player asked for on the command line.</summary>
public sealed record CommandLine
{
    public const float DEFAULT_SCREENSHOT_SECONDS = 3f;

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Game seconds to run headless, or seconds to play before the screenshot.</summary>
    public float? Seconds { get; init; }

    public int? Seed { get; init; }

    public string? ReportFile { get; init; }

    public bool AutoPlay { get; init; }

    /// <summary>The autoplay's player model ("default", "casual" or "idle"); null for the default.</summary>
    public string? Player { get; init; }

    public string? ScreenshotFile { get; init; }

    public bool Dev { get; init; }

    /// <summary>Draws a generated test world instead of the game (renderer checks).</summary>
    public bool Demo { get; init; }

    public bool Help { get; init; }

    /// <summary>Writes the game's icon to this PNG or .icns file and exits (for the desktop entry and the app bundle).</summary>
    public string? IconFile { get; init; }

    /// <summary>Writes the save's code to this file and exits.</summary>
    public string? ExportSave { get; init; }

    /// <summary>Replaces the save with the code in this file (the current save backed up first) and exits.</summary>
    public string? ImportSave { get; init; }

    /// <summary>Base address of the analytics endpoint (http or https), in place of the configuration's.</summary>
    public string? AnalyticsUrl { get; init; }
}
