using System.Globalization;
using System.Numerics;

namespace Delvora.Desktop.Window;

/// <summary>How many real pixels a pixel of the game's design takes on this screen: the window library's content scale
/// (from Xft.dpi under X, the backing scale on macOS, the monitor's DPI on Windows), or GDK_SCALE when the desktop
/// sets only that. The window is opened that many times its design size, and the HUD follows the window.</summary>
public static class DisplayScale
{
    public const float MIN = 1f;
    public const float MAX = 4f;

    public static float Of(Vector2 contentScale, Func<string, string?> getEnv)
    {
        var scale = Math.Max(contentScale.X, contentScale.Y);
        if (!float.IsFinite(scale))
        {
            scale = MIN;
        }

        if (int.TryParse(getEnv("GDK_SCALE"), NumberStyles.None, CultureInfo.InvariantCulture, out var gdk))
        {
            scale = Math.Max(scale, gdk);
        }

        return Math.Clamp(scale, MIN, MAX);
    }
}
