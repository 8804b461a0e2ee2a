using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>Whether someone is at the game: the window has the focus and the player pressed, moved or typed something
/// within the last <see cref="IDLE_SECONDS"/> (real seconds). The host reports both; a scene without one counts as
/// attended (the tests and the headless run).</summary>
public sealed class PlayerPresence : ISceneSystem
{
    public const float IDLE_SECONDS = 60f;

    private float _lastInput;

    public SystemPhase Phase => SystemPhase.BeforeUpdate;

    public bool Focused { get; set; } = true;

    /// <summary>Real seconds of the scene's clock, as of the last step.</summary>
    public float Now { get; private set; }

    public bool Present => Focused && Now - _lastInput <= IDLE_SECONDS;

    /// <summary>Real seconds of the scene's clock at the last input.</summary>
    public float LastInput => _lastInput;

    /// <summary>The player did something now.</summary>
    public void Input() => _lastInput = Now;

    public void Step(Scene.Scene scene) => Now = scene.Clock.UnscaledTime;

    /// <summary>True unless the scene has a presence that says nobody is there.</summary>
    public static bool IsPresent(Scene.Scene? scene) => scene?.GetSystem<PlayerPresence>()?.Present ?? true;
}
