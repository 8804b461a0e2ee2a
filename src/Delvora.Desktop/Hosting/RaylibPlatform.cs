using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Delvora.Engine.Platform;
using Raylib_cs;

namespace Delvora.Desktop.Hosting;

/// <summary>The desktop as the game's device. Without a window (headless) the screen is the reference phone screen.</summary>
public sealed class RaylibPlatform : IPlatform
{
    private readonly Func<DateTimeOffset> _utcNow;
    private readonly bool _windowed;
    private (int Width, int Height) _screen = ((int)Engine.UI.UiCanvas.ReferenceWidth, (int)Engine.UI.UiCanvas.ReferenceHeight);
    private bool _buyAllHeld;

    public RaylibPlatform(string dataPath, bool windowed, bool dev, Func<DateTimeOffset>? utcNow = null)
    {
        DataPath = dataPath;
        _windowed = windowed;
        _utcNow = utcNow ?? SystemUtcNow;
        InstallMode = dev || IsDebugBuild() ? InstallMode.Development : InstallMode.Store;
        ApplicationVersion = ReadVersion();
        SystemLanguage = Services.SystemLanguageName.FromEnvironment(Environment.GetEnvironmentVariable,
            Services.SystemLanguageName.DisplayLanguage());
        // Neither the host's nor the user's name: the reports identify an install by its own random key.
        Device = new DeviceInfo(
            "Desktop",
            System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            "",
            (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            Environment.ProcessorCount);
        SampleForStep();
    }

    public DateTimeOffset UtcNow => _utcNow();

    /// <summary>The window's width as last sampled by <see cref="SampleForStep"/>, so that the game step, which may
    /// run on another thread, never calls raylib.</summary>
    public int ScreenWidth => _screen.Width;

    public int ScreenHeight => _screen.Height;

    /// <summary>Shift, as <see cref="SampleForStep"/> found it.</summary>
    public bool BuyAllHeld => _buyAllHeld;

    /// <summary>On the window's thread, before each step: takes the window's size and the Shift key for the step to
    /// read.</summary>
    public void SampleForStep()
    {
        if (_windowed && Raylib.IsWindowReady())
        {
            Window.RaylibThread.Assert();
            _screen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _buyAllHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        }
    }

    /// <summary>Stored only: a desktop screen's sleep is the desktop's business.</summary>
    public int SleepTimeout { get; set; } = -1;

    public string ApplicationVersion { get; }

    public InstallMode InstallMode { get; }

    public string SystemLanguage { get; }

    public DeviceInfo Device { get; }

    public string AdvertisingId => string.Empty;

    public string DataPath { get; }

    /// <summary>The window's choices for the settings panel; null headless.</summary>
    public IDisplaySettings? DisplaySettings { get; init; }

    public ISaveTransfer? SaveTransfer { get; set; }

    public IOnScreenKeyboard? OpenKeyboard(KeyboardRequest request) => null;

    /// <summary>What opens links in the browser.</summary>
    public SystemOpener Opener { get; init; } = new();

    /// <summary>Called with a link the browser could not be asked to open (from any thread).</summary>
    public Action<string>? LinkFailed { get; set; }

    /// <summary>False when the address is refused or the opener cannot be started; a failure reported later goes to
    /// <see cref="LinkFailed"/>, as one at once does.</summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            return false;
        }

        var opening = Opener.Open(url);
        _ = opening.ContinueWith(t =>
        {
            if (t.Result is not null)
            {
                LinkFailed?.Invoke(url);
            }
        }, TaskScheduler.Default);
        return !opening.IsCompleted || opening.Result is null;
    }

    /// <summary>Only absolute http and https addresses are handed to the browser.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs",
        Justification = "The desktop platform is the one source of wall-clock time for the game.")]
    public static DateTimeOffset SystemUtcNow() => DateTimeOffset.UtcNow;

    private static string ReadVersion()
    {
        // GetEntryAssembly can return null when the process was not started from a managed
        // program; this assembly's version serves then.
        var asm = Assembly.GetEntryAssembly() ?? typeof(RaylibPlatform).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // Drops build metadata: 1.4.0+abc becomes 1.4.0. A plus in first place is left, since
            // cutting there would leave an empty version.
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }

        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    private static bool IsDebugBuild() =>
        typeof(RaylibPlatform).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;
}
