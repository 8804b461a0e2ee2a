using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Engine.Tests.Support;

public static class TestScenes
{
    public static Engine.Scene.Scene New(MemoryLog? log = null) => new(new GameClock(), new GameRandom(1), log ?? new MemoryLog());

    /// <summary>A live object with one component attached, added to the scene (awake at once).</summary>
    public static T AddWith<T>(this Engine.Scene.Scene scene, string name, T component, Transform? parent = null)
        where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent(component);
        scene.Add(go, parent);
        return component;
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> real seconds.</summary>
    public static void Run(this Engine.Scene.Scene scene, int frames, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(dt);
        }
    }
}
