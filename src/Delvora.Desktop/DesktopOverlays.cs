namespace Delvora.Desktop;

/// <summary>The overlays the desktop window updates and draws, in the order they were added (last on top).</summary>
public sealed class DesktopOverlays
{
    private readonly List<IDesktopOverlay> _overlays = [];

    public IReadOnlyList<IDesktopOverlay> All => _overlays;

    public void Add(IDesktopOverlay overlay) => _overlays.Add(overlay);

    public bool CapturesInput => _overlays.Exists(o => o.CapturesInput);
}
