namespace Delvora.Engine.Scene;

/// <summary>A per-frame service of the scene (physics, navigation, effects). Systems run after the behaviours'
/// step of their phase, in the order they were added.</summary>
public interface ISceneSystem
{
    SystemPhase Phase { get; }

    void Step(Scene scene);
}

public enum SystemPhase
{
    /// <summary>After Start and the due delayed calls, before every Update: input.</summary>
    BeforeUpdate,

    /// <summary>After every Update: movement and contacts.</summary>
    AfterUpdate,

    /// <summary>After every LateUpdate: effects and bookkeeping that read final positions.</summary>
    AfterLateUpdate,
}
