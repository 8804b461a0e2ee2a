namespace Delvora.Engine.Scene;

public enum SystemPhase
{
    /// <summary>After Start and the due delayed calls, before every Update: input.</summary>
    BeforeUpdate,

    /// <summary>After every Update: movement and contacts.</summary>
    AfterUpdate,

    /// <summary>After every LateUpdate: effects and bookkeeping that read final positions.</summary>
    AfterLateUpdate,
}
