using System.Globalization;
using System.Runtime.InteropServices;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>The machine as the session report describes it: the DMI product name, the system description, memory,
/// cores, and the processor's name and frequency from /proc/cpuinfo; "Desktop", "Unknown" or 0 where a value
/// cannot be read.</summary>
public static class MachineInfo
{
    public const string DMI_PRODUCT = "/sys/class/dmi/id/product_name";
    public const string CPU_INFO = "/proc/cpuinfo";

    public static DeviceDetails Read(string dmiProduct = DMI_PRODUCT, string cpuInfo = CPU_INFO)
    {
        var model = ReadLine(dmiProduct);
        var (name, mhz) = ParseCpuInfo(ReadAll(cpuInfo));
        var memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        return new DeviceDetails(
            string.IsNullOrWhiteSpace(model) ? "Desktop" : model,
            RuntimeInformation.OSDescription,
            (int)Math.Clamp(memory, 0, int.MaxValue),
            Environment.ProcessorCount,
            mhz,
            string.IsNullOrWhiteSpace(name) ? "Unknown" : name,
            "");
    }

    /// <summary>The first "model name" and "cpu MHz" lines (truncated to whole MHz).</summary>
    public static (string? Name, int Mhz) ParseCpuInfo(string? text)
    {
        string? name = null;
        var mhz = 0;
        foreach (var line in (text ?? "").Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                continue;
            }

            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name is null && key == "model name")
            {
                name = value;
            }
            else if (mhz == 0 && key == "cpu MHz"
                     && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0)
            {
                mhz = (int)f;
            }
        }

        return (name, mhz);
    }

    private static string? ReadLine(string path) => ReadAll(path)?.Trim();

    private static string? ReadAll(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
