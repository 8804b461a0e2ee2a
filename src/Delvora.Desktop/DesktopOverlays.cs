namespace Delvora.Desktop;

/// <summary>The desktop's own screens, brought up to date each frame in the order they were added (each draws at its
/// canvas's sort order).</summary>
public sealed class DesktopOverlays
{
    private readonly List<IDesktopOverlay> _overlays = [];

    public IReadOnlyList<IDesktopOverlay> All => _overlays;

    public void Add(IDesktopOverlay overlay) => _overlays.Add(overlay);
}
