namespace Delvora.Desktop.Rendering;

/// <summary>The player's anti-aliasing choice. Auto: MSAA 4x on a graphics card; on a software renderer (where MSAA
/// costs as much as the rest of the frame) the smoothing pass only while its CPU cost fits a budget. Low: none. High:
/// MSAA 4x, or the smoothing pass every frame where the window has no MSAA.</summary>
public enum RenderQuality
{
    Auto,
    Low,
    High,
}
