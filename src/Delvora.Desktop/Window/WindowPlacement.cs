namespace Delvora.Desktop.Window;

/// <summary>Where the window opens: the stored rectangle kept on the monitor it overlaps most and never larger than
/// that monitor, or the default portrait window fitted to the first monitor and centred. Sizes are real pixels: the
/// design sizes are multiplied by the display scale, and a stored size taken at another scale follows it.</summary>
public static class WindowPlacement
{
    public const int DEFAULT_WIDTH = 624;
    public const int DEFAULT_HEIGHT = 1344;

    /// <summary>Smallest window in which the HUD still reads.</summary>
    public const int MIN_WIDTH = 300;
    public const int MIN_HEIGHT = 640;

    /// <summary>Room left for the title bar and panels when the default window is fitted to a monitor.</summary>
    private const float DEFAULT_SHARE = 0.9f;

    public static ScreenRect Fit(WindowState? stored, IReadOnlyList<ScreenRect> monitors, float scale = 1f)
    {
        var rescale = stored is null ? 1f : scale / stored.Scale;
        var width = stored is { Width: > 0 } ? Scaled(stored.Width, rescale) : Scaled(DEFAULT_WIDTH, scale);
        var height = stored is { Height: > 0 } ? Scaled(stored.Height, rescale) : Scaled(DEFAULT_HEIGHT, scale);
        if (monitors.Count == 0)
        {
            return new ScreenRect(0, 0, width, height);
        }

        if (stored is not { Width: > 0, Height: > 0 })
        {
            return Default(monitors[0], scale);
        }

        var wanted = new ScreenRect(stored.X ?? 0, stored.Y ?? 0, width, height);
        var monitor = stored.X is null || stored.Y is null ? monitors[0] : Best(wanted, monitors);
        var (minW, minH) = MinSize(monitor, scale);
        var w = Math.Clamp(width, minW, monitor.Width);
        var h = Math.Clamp(height, minH, monitor.Height);
        if (stored.X is null || stored.Y is null || wanted.OverlapArea(monitor) == 0)
        {
            return Centred(monitor, w, h);
        }

        var x = Math.Clamp(stored.X.Value, monitor.X, monitor.Right - w);
        var y = Math.Clamp(stored.Y.Value, monitor.Y, monitor.Bottom - h);
        return new ScreenRect(x, y, w, h);
    }

    /// <summary>The portrait default at the display scale, made smaller to 90% of a monitor too small for it.</summary>
    public static ScreenRect Default(ScreenRect monitor, float scale = 1f)
    {
        var fit = MathF.Min(scale, MathF.Min(monitor.Height * DEFAULT_SHARE / DEFAULT_HEIGHT,
            monitor.Width * DEFAULT_SHARE / DEFAULT_WIDTH));
        return Centred(monitor, (int)(DEFAULT_WIDTH * fit), (int)(DEFAULT_HEIGHT * fit));
    }

    /// <summary>The smallest window at the display scale, never larger than the monitor.</summary>
    public static (int Width, int Height) MinSize(ScreenRect monitor, float scale) =>
        (Math.Min(Scaled(MIN_WIDTH, scale), monitor.Width), Math.Min(Scaled(MIN_HEIGHT, scale), monitor.Height));

    /// <summary>The monitor under most of the rectangle; the first one when it is on none of them.</summary>
    public static ScreenRect Best(ScreenRect rect, IReadOnlyList<ScreenRect> monitors)
    {
        var best = monitors[0];
        var area = 0L;
        foreach (var m in monitors)
        {
            var a = rect.OverlapArea(m);
            if (a > area)
            {
                area = a;
                best = m;
            }
        }

        return best;
    }

    private static int Scaled(int size, float scale) => (int)MathF.Round(size * scale);

    private static ScreenRect Centred(ScreenRect monitor, int w, int h) =>
        new(monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2, w, h);
}
