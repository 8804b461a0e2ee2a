using Delvora.Engine.Audio;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Services;
using Delvora.Setup;

namespace Delvora.Desktop.Services;

/// <summary>
/// The desktop's stand-ins for the publisher SDKs, handed to the game through <see cref="PlatformServices"/>:
/// the local ad network (<see cref="IAdMediation"/>), analytics and attribution as JSON lines in the data folder,
/// local notifications kept in the data folder and shown as toasts, web requests through HttpClient,
/// Raylib audio (<see cref="IAudioBackend"/>, queued by a <see cref="DeferredAudioBackend"/>) and the camera shake (<see cref="IHaptics"/>, a
/// <see cref="CameraShake"/>: the window adds its <see cref="CameraShake.Offset"/> to the drawn world each frame).
/// Headless runs get an ad network that finishes every ad at once, a recording audio backend and no overlays.
/// </summary>
public static class DesktopServices
{
    public static (PlatformServices Services, DesktopOverlays Overlays) Create(IPlatform platform, ILog log, bool headless) =>
        Create(platform, log, headless, Path.Combine(AppContext.BaseDirectory, "resources"));

    /// <param name="analyticsUrl">The analytics base address given on the command line, in place of the
    /// configuration's.</param>
    public static (PlatformServices Services, DesktopOverlays Overlays) Create(IPlatform platform, ILog log, bool headless,
        string resourcesRoot, string? analyticsUrl = null)
    {
        var services = new PlatformServices();
        var overlays = new DesktopOverlays();

        var settings = LocalAdNetworkSettings.Load(Path.Combine(resourcesRoot, "Config", "LocalAdNetwork.json"),
            message => log.Warning("Ads", message));
        var network = new LocalAdNetwork(settings, seed: Environment.TickCount, instant: headless, log);
        services.Provide<IAdMediation>(network);

        services.Provide<IAnalyticsSdk>(new JsonLinesAnalytics(
            new JsonLinesFile(Path.Combine(platform.DataPath, "analytics.jsonl"), platform, log)));
        services.Provide<IAttributionSdk>(new JsonLinesAttribution(
            new JsonLinesFile(Path.Combine(platform.DataPath, "attribution.jsonl"), platform, log)));

        var notifications = new LocalNotificationService(platform.DataPath, platform, log);
        services.Provide<ILocalNotifications>(notifications);
        services.Provide<IWebRequests>(new HttpWebRequests());
        services.Provide<ISessionArchive>(new SessionArchiveFile(platform.DataPath, log));
        services.Provide(MachineInfo.Read());
        services.Provide<IGlyphCoverage>(new FontCoverage());
        if (analyticsUrl is not null)
        {
            services.Provide(new PublisherEndpoint(analyticsUrl));
        }

        var shake = new CameraShake();
        services.Provide<IHaptics>(shake);
        services.Provide(shake);

        if (headless)
        {
            services.Provide<IAudioBackend>(new RecordingAudioBackend { MaxVoices = 64 });
        }
        else
        {
            // The step plays through the queue; the window's thread flushes it to the device between steps.
            var audio = new RaylibAudioBackend();
            var queue = new DeferredAudioBackend(audio);
            services.Provide<IAudioBackend>(queue);
            services.Provide(queue);
            services.Provide(audio);
            overlays.Add(new NotificationToasts(notifications, platform));
            overlays.Add(new LocalAdOverlay(network));
        }

        return (services, overlays);
    }
}
