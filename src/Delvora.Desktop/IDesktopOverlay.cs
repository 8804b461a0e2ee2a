using Delvora.Engine.Platform;
using Delvora.Engine.Scene;

namespace Delvora.Desktop;

/// <summary>A screen of a desktop stand-in over the game (the local ad network's cards, its consent dialog and debug
/// screen, the toasts, the help card): a canvas of its own in the game's scene, drawn by the HUD's renderer, whose
/// panels sit on the scene's modal stack.</summary>
public interface IDesktopOverlay
{
    /// <summary>True while it covers the whole game and time stands still behind it (the window then rests).</summary>
    bool CapturesInput { get; }

    /// <summary>Builds its canvas into <paramref name="scene"/>, once, before the first frame.</summary>
    void Attach(Scene scene, IPlatform? platform);

    /// <summary>Called once per frame on the frame loop while the game step is not running: brings its widgets up to
    /// date.</summary>
    void Update(float realDeltaSeconds);
}
