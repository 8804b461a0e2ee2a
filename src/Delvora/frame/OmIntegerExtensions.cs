using System.Globalization;

namespace Delvora.Frame;

/// <summary>Full form of whole numbers with thousands separators, always in "en-us" whatever the device's culture.</summary>
public static class OmIntegerExtensions
{
    private static CultureInfo? _ci;

    /// <summary>The "en-us" culture, created on first use and kept.</summary>
    public static CultureInfo ci => _ci ??= CultureInfo.GetCultureInfo("en-us");

    public static string ToDisplay(this int num) => num.ToString("N0", ci);

    public static string ToDisplay(this ulong num) => num.ToString("N0", ci);
}
