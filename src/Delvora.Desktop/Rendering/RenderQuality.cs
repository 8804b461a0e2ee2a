namespace Delvora.Desktop.Rendering;

/// <summary>The player's anti-aliasing choice. Auto: MSAA 4x on a graphics card, none on a software renderer (where
/// it costs as much as the rest of the frame); Low: never; High: always.</summary>
public enum RenderQuality
{
    Auto,
    Low,
    High,
}
