/*
 * Answers the game's platform questions from plain properties, so a test decides the time, screen,
 * language and install mode. In the other direction it records requests, such as opened addresses
 * and the last keyboard request, for the test to read. Values the game reads while being built
 * must be set through GameHostOptions.ConfigurePlatform, which runs before that.
 */
using Delvora.Engine.Platform;

namespace Delvora.Tests.Support;

/// <summary>A phone-shaped platform with a settable wall clock.</summary>
public sealed class TestPlatform : IPlatform
{
    /// <summary>
    /// Stands still until it is set; real time does not move it.
    /// </summary>
    public DateTimeOffset UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public int ScreenWidth { get; set; } = 1248;

    public int ScreenHeight { get; set; } = 2688;

    public int SleepTimeout { get; set; } = -1;

    public string ApplicationVersion { get; set; } = "1.0.0";

    public InstallMode InstallMode { get; set; } = InstallMode.Development;

    public string SystemLanguage { get; set; } = "English";

    public DeviceInfo Device { get; } = new("Test", "Linux", "test-device", 4096, 4);

    public List<string> OpenedUrls { get; } = [];

    /// <summary>
    /// Reports success without opening anything.
    /// </summary>
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public string AdvertisingId { get; set; } = "00000000-0000-0000-0000-000000000000";

    public bool BuyAllHeld { get; set; }

    /// <summary>What the next keyboard request opens; none by default, as on the desktop.</summary>
    public IOnScreenKeyboard? Keyboard { get; set; }

    public KeyboardRequest? LastKeyboardRequest { get; private set; }

    /// <summary>
    /// The request is recorded even if no keyboard opens. The same keyboard is returned for later
    /// requests until the test replaces it.
    /// </summary>
    public IOnScreenKeyboard? OpenKeyboard(KeyboardRequest request)
    {
        LastKeyboardRequest = request;
        return Keyboard;
    }

    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "delvora-tests");

    /// <summary>None by default, as on a phone.</summary>
    public IDisplaySettings? DisplaySettings { get; set; }
}
