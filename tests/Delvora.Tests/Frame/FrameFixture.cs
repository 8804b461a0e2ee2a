using Delvora.Engine.Logging;
using Delvora.Engine.Resources;
using Delvora.Engine.Scene;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Services;
using Delvora.Tests.Support;
using Delvora.World;

namespace Delvora.Tests.Frame;

/// <summary>A bare scene over fresh class-wide services and a resources folder of its own (removed on dispose):
/// small enough that a test shows only the frame pieces it builds.</summary>
internal sealed class FrameFixture : IDisposable
{
    /// <param name="packagedResources">Reads the packaged resources instead of the fixture's own folder.</param>
    public FrameFixture(bool packagedResources = false)
    {
        Root = Directory.CreateTempSubdirectory("delvora-frame-").FullName;
        Host = new GameHost(new GameHostOptions
        {
            Seed = 7,
            ResourcesRoot = packagedResources ? GameHost.ResourcesRoot : Root,
            MainScene = false,
        });
    }

    public GameHost Host { get; }

    public string Root { get; }

    public MemoryLog Log => Host.Log;

    public MemoryKeyValueStore Store => Host.Store;

    public TestPlatform Platform => Host.Platform;

    public ResourceStore Resources => Host.App.Resources;

    public GameClock Clock => Host.Clock;

    public Scene Scene => Host.Scene;

    /// <summary>World template paths loaded so far, in order.</summary>
    public List<string> MapLoads { get; } = [];

    /// <summary>Writes a resource file (path relative to the resources folder, with its extension).</summary>
    public void File(string path, string text = "{}")
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
    }

    public void Gift(int tier, int index, GiftManager.Type type, ulong nbr) =>
        File($"Rewards/{tier}/Gift{index}.json",
            $$"""{ "id": {{index}}, "gift": { "type": "{{type}}", "name": "{{type}} x{{nbr}}", "nbr": {{nbr}}, "sprite": "icon" } }""");

    /// <summary>World templates Maps/Map0 .. Map(count - 1), loaded as inactive bare worlds named after their file,
    /// with no caching of the store's own, so that every load shows in <see cref="MapLoads"/>.</summary>
    public void Maps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            File($"Maps/Map{i}.json");
        }

        Resources.Register<Map>([".json"], (file, _) =>
        {
            var name = Path.GetFileNameWithoutExtension(file);
            MapLoads.Add(name);
            var go = new GameObject(name);
            go.SetActive(false);
            return (Map)go.AddComponent(new Map());
        }, cache: false);
    }

    public T AddRoot<T>(string name, T component, bool active = true) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent(component);
        go.SetActive(active);
        Scene.Add(go);
        return component;
    }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Frame(dt);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
