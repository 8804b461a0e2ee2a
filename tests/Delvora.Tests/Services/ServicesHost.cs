/*
 * Builds a GameHost with scripted services for tests that watch ads, analytics, audio, haptics or
 * notifications, and forwards to its parts. When a test asks for a configuration of its own,
 * MakeResources first lays out a temporary resources folder whose entries link to the shipped
 * ones, apart from Config. That folder's path then goes to GameHost, so it has to be complete
 * before the game is built. Dispose removes the folder again, which is why tests hold the host in
 * a using.
 */
using System.Text.Json.Nodes;
using Delvora.Engine.Audio;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Storage;
using Delvora.Services;
using Delvora.Setup;
using Delvora.Tests.Support;

namespace Delvora.Tests.Services;

/// <summary>The whole game with the services' stand-ins recorded or scripted, and optionally a configuration record
/// of the test's own (the shipped one with some fields replaced, a malformed one, or none).</summary>
internal sealed class ServicesHost : IDisposable
{
    /// <summary>
    /// Null when no configuration was asked for; the given or packaged resources are then used
    /// directly and Dispose has nothing to delete.
    /// </summary>
    private readonly string? _root;

    public ServicesHost(Dictionary<string, JsonNode?>? config = null, string? rawConfig = null, bool noConfig = false,
        MemoryKeyValueStore? store = null, InstallMode installMode = InstallMode.Development,
        Action<TestPlatform>? platform = null, Action<PlatformServices>? provide = null, string? resourcesRoot = null)
    {
        // An empty dictionary counts as a request too: it yields a rewritten copy with the shipped
        // values.
        if (config is not null || rawConfig is not null || noConfig)
        {
            _root = MakeResources(resourcesRoot ?? GameHost.ResourcesRoot, config, rawConfig, noConfig);
        }

        Host = new GameHost(new GameHostOptions
        {
            Store = store,
            ResourcesRoot = _root ?? resourcesRoot,
            ScriptedServices = true,
            InstallMode = installMode,
            ConfigurePlatform = platform,
            Provide = provide,
        });
    }

    public GameHost Host { get; }

    public GameApp App => Host.App;

    public MemoryKeyValueStore Store => Host.Store;

    public MemoryLog Log => Host.Log;

    public TestPlatform Platform => Host.Platform;

    public ScriptedAdMediation Ads => Host.Ads;

    public RecordingAnalytics Analytics => Host.Analytics;

    public RecordingAttribution Attribution => Host.Attribution;

    public RecordingAudioBackend Audio => Host.Audio;

    public RecordingHaptics Haptics => Host.Haptics;

    public RecordingNotifications Notifications => Host.Notifications;

    public OMManager Root => Host.Context.OMMANAGER;

    public AdsManager AdsManager => Root.adsManager!;

    public SoundManager Sound => Root.soundManager!;

    public OMDataManager Data => Root.dataManager!;

    public Engine.Time.GameClock Clock => App.Clock;

    public void Frame(float dt = 1f / 60f) => Host.Frame(dt);

    public void Step(float seconds, int fps = 60) => Host.Step(seconds, fps);

    public void Dispose()
    {
        if (_root is not null)
        {
            // Recursive deletion removes the symbolic links themselves and does not follow them,
            // so the shipped resources survive.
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
            // Config must become a real folder: writing through a link would change the shipped
            // configuration for the other tests.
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
        // The Config folder exists but stays empty. This case wins over raw text, which in turn
        // wins over overrides.
        if (none)
        {
            return root;
        }

        var text = raw;
        if (text is null)
        {
            var node = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "Config", "OMConfigData.json")))!.AsObject();
            // Overrides cannot be null here: without raw text or the no-config flag, the
            // constructor calls this method only for a dictionary.
            foreach (var (key, value) in overrides!)
            {
                // A JsonNode can have just one parent, hence the clone. A null value keeps the key
                // and writes JSON null; it does not remove the field.
                node[key] = value?.DeepClone();
            }

            text = node.ToJsonString();
        }

        // Raw text is written without being parsed, so a malformed record reaches the game as it
        // is.
        File.WriteAllText(Path.Combine(config, "OMConfigData.json"), text);
        return root;
    }
}
