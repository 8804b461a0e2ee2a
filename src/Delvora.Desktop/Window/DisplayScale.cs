using System.Globalization;
using System.Numerics;

namespace Delvora.Desktop.Window;

/// <summary>How many window units a pixel of the game's design takes on this screen: the window library's content
/// scale (from Xft.dpi under X, the monitor's DPI on Windows), or GDK_SCALE when the desktop sets only that. The window
/// is opened that many times its design size, and the HUD follows the window. On macOS window sizes are in points,
/// which the system scales itself, so the scale there is 1.</summary>
public static class DisplayScale
{
    public const float MIN = 1f;
    public const float MAX = 4f;

    public static float Of(Vector2 contentScale, Func<string, string?> getEnv) =>
        Of(contentScale, getEnv, sizesInPoints: OperatingSystem.IsMacOS());

    public static float Of(Vector2 contentScale, Func<string, string?> getEnv, bool sizesInPoints)
    {
        if (sizesInPoints)
        {
            return MIN;
        }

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
