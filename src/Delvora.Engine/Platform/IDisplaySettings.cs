namespace Delvora.Engine.Platform;

/// <summary>The desktop's window and drawing choices that the settings panel shows; null where the platform has none.</summary>
public interface IDisplaySettings
{
    /// <summary>Absolute path of the folder that holds the save.</summary>
    string DataFolder { get; }

    /// <summary>Opens the data folder in the system's file manager (a fixed program and an argument list, no shell).</summary>
    void OpenDataFolder();

    bool FullScreen { get; set; }

    /// <summary>Frames a second: 30, 60, or 0 for the monitor's refresh rate.</summary>
    int FrameCap { get; set; }

    /// <summary>Anti-aliasing quality: "auto", "low" or "high".</summary>
    string Quality { get; set; }
}
