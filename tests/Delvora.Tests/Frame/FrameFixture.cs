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
    public FrameFixture()
    {
        OMBehaviour.ClearRegistry();
        OMManager.instance = null;
        Root = Directory.CreateTempSubdirectory("delvora-frame-").FullName;
        Log = new MemoryLog();
        Store = new MemoryKeyValueStore();
        Platform = new TestPlatform();
        Resources = new ResourceStore(Root, Log);
        GiftAssets.Register(Resources);
        GameServices.Store = Store;
        GameServices.Resources = Resources;
        GameServices.Platform = Platform;
        GameServices.Log = Log;
        GameServices.Random = new GameRandom(7);
        Clock = new GameClock();
        Scene = new Scene(Clock, GameServices.Random, Log)
        {
            OnException = (e, where) => throw new InvalidOperationException($"{where} threw", e),
        };
    }

    public string Root { get; }

    public MemoryLog Log { get; }

    public MemoryKeyValueStore Store { get; }

    public TestPlatform Platform { get; }

    public ResourceStore Resources { get; }

    public GameClock Clock { get; }

    public Scene Scene { get; }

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
            Scene.Step(dt);
        }
    }

    public void Dispose()
    {
        OMBehaviour.ClearRegistry();
        OMManager.instance = null;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
