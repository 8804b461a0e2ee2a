using System.Globalization;

namespace Delvora.Frame;

public static class OmFloatExtensions
{
    /// <summary>Seconds as minutes and seconds, "{0:00}:{1:00}", truncated: 75.9 gives 01:15, 6000 gives 100:00.</summary>
    public static string ToStringTime(this float that)
    {
        var t = (int)that;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", t / 60, t % 60);
    }
}
