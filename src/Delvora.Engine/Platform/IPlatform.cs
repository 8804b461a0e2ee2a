namespace Delvora.Engine.Platform;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>Wall-clock time (UTC). The only source of the date and time of day.</summary>
    DateTimeOffset UtcNow { get; }

    /// <summary>Screen (window) size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Seconds of inactivity before the screen may sleep; negative means never.</summary>
    int SleepTimeout { get; set; }

    string ApplicationVersion { get; }

    InstallMode InstallMode { get; }

    /// <summary>The system language as an English name ("English", "French", ...).</summary>
    string SystemLanguage { get; }

    DeviceInfo Device { get; }

    /// <summary>Opens an address in the browser; false when the platform cannot.</summary>
    bool OpenUrl(string url);

    /// <summary>The advertising identifier, or an empty string when tracking is limited.</summary>
    string AdvertisingId { get; }

    /// <summary>Opens an on-screen keyboard; null where the platform has none.</summary>
    IOnScreenKeyboard? OpenKeyboard(KeyboardRequest request);

    /// <summary>Folder for the game's saves and service files.</summary>
    string DataPath { get; }

    /// <summary>The window and drawing choices of a desktop; null where the platform has none.</summary>
    IDisplaySettings? DisplaySettings => null;

    /// <summary>Whether the player holds the key that makes a click on an upgrade card buy as many levels as the coins
    /// allow (Shift on the desktop), as sampled for the step; false where there is none.</summary>
    bool BuyAllHeld => false;

    /// <summary>Export and import of the save as a text code; null where the platform has none.</summary>
    ISaveTransfer? SaveTransfer => null;
}
