namespace Delvora.Engine.Scene;

/// <summary>A per-frame service of the scene (physics, navigation, effects). Systems run after the behaviours'
/// step of their phase, in the order they were added.</summary>
public interface ISceneSystem
{
    SystemPhase Phase { get; }

    void Step(Scene scene);
}
