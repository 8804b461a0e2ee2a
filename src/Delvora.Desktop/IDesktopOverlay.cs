namespace Delvora.Desktop;

/// <summary>A full-window layer drawn by a desktop stand-in on top of the game (the local ad network's cards, its
/// consent dialog and debug screen). While it captures input the game receives none.</summary>
public interface IDesktopOverlay
{
    bool CapturesInput { get; }

    /// <summary>Called once per frame on the frame loop, before the game steps; reads Raylib input itself.</summary>
    void Update(float realDeltaSeconds);

    /// <summary>Draws in screen pixels after the game and its HUD.</summary>
    void Draw(int screenWidth, int screenHeight);
}
