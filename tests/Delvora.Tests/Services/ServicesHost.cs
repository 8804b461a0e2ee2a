using System.Text.Json.Nodes;
using Delvora.Engine.Audio;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Storage;
using Delvora.SceneSetup;
using Delvora.Services;
using Delvora.Tests.Support;

namespace Delvora.Tests.Services;

/// <summary>The whole game with the services' stand-ins recorded or scripted, and optionally a configuration record
/// of the test's own (the shipped one with some fields replaced, a malformed one, or none).</summary>
internal sealed class ServicesHost : IDisposable
{
    private readonly string? _root;

    public ServicesHost(Dictionary<string, JsonNode?>? config = null, string? rawConfig = null, bool noConfig = false,
        MemoryKeyValueStore? store = null, InstallMode installMode = InstallMode.Development,
        Action<TestPlatform>? platform = null, Action<PlatformServices>? provide = null, string? resourcesRoot = null)
    {
        var resources = resourcesRoot ?? GameHost.ResourcesRoot;
        if (config is not null || rawConfig is not null || noConfig)
        {
            _root = MakeResources(resources, config, rawConfig, noConfig);
            resources = _root;
        }

        Store = store ?? new MemoryKeyValueStore();
        Platform.InstallMode = installMode;
        var services = new PlatformServices()
            .Provide<IAdMediation>(Ads)
            .Provide<IAnalyticsSdk>(Analytics)
            .Provide<IAttributionSdk>(Attribution)
            .Provide<IAudioBackend>(Audio)
            .Provide<IHaptics>(Haptics)
            .Provide<ILocalNotifications>(Notifications);
        platform?.Invoke(Platform);
        provide?.Invoke(services);
        App = new GameApp(new GameOptions
        {
            Platform = Platform,
            Store = Store,
            ResourcesRoot = resources,
            Log = Log,
            Seed = 1,
            Services = services,
        });
        App.Scene.OnException = (e, where) => throw new InvalidOperationException($"{where} threw", e);
    }

    public GameApp App { get; }

    public MemoryKeyValueStore Store { get; }

    public MemoryLog Log { get; } = new();

    public TestPlatform Platform { get; } = new();

    public ScriptedAdMediation Ads { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingAttribution Attribution { get; } = new();

    public RecordingAudioBackend Audio { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public RecordingNotifications Notifications { get; } = new();

    public OMManager Root => OMManager.instance!;

    public AdsManager AdsManager => Root.adsManager!;

    public SoundManager Sound => Root.soundManager!;

    public OMDataManager Data => Root.dataManager!;

    public Engine.Time.GameClock Clock => App.Clock;

    public void Frame(float dt = 1f / 60f) => App.Step(dt);

    public void Step(float seconds, int fps = 60)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * fps); i++)
        {
            App.Step(1f / fps);
        }
    }

    public void Dispose()
    {
        if (_root is not null)
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private static string MakeResources(string shipped, Dictionary<string, JsonNode?>? overrides, string? raw, bool none)
    {
        var root = Path.Combine(Path.GetTempPath(), "delvora-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            if (name != "Config")
            {
                if (Directory.Exists(entry))
                {
                    Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
                }
                else
                {
                    File.CreateSymbolicLink(Path.Combine(root, name), entry);
                }
            }
        }

        var config = Path.Combine(root, "Config");
        Directory.CreateDirectory(config);
        if (none)
        {
            return root;
        }

        var text = raw;
        if (text is null)
        {
            var node = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "Config", "OMConfigData.json")))!.AsObject();
            foreach (var (key, value) in overrides!)
            {
                node[key] = value?.DeepClone();
            }

            text = node.ToJsonString();
        }

        File.WriteAllText(Path.Combine(config, "OMConfigData.json"), text);
        return root;
    }
}
