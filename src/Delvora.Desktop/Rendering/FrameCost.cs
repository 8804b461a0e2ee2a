using System.Text.Json;

namespace Delvora.Desktop.Rendering;

/// <summary>What the window's frames cost when last played: the 95th percentile of the process's CPU milliseconds per
/// drawn frame, all threads together, in a window of this size. Kept in the data folder, so that the next start
/// chooses a software GL's threads from it (see <see cref="RasterThreads"/>).</summary>
public sealed record FrameCost(int Width, int Height, double P95Ms)
{
    public const string FILE_NAME = "frame-cost.json";

    /// <summary>The cost stored in this file, or null when there is none or it cannot be read.</summary>
    public static FrameCost? Load(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<FrameCost>(File.ReadAllText(path)) is { P95Ms: > 0 } cost ? cost : null : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the cost; false when the file cannot be written (the next start then goes by the size).</summary>
    public bool Save(string path)
    {
        try
        {
            Hosting.DataFile.WriteAtomic(path, JsonSerializer.Serialize(this));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether it was measured in a window of about this size (a tenth either way in pixels).</summary>
    public bool Fits(int width, int height)
    {
        var ratio = (double)Math.Max(1, width) * Math.Max(1, height) / Math.Max(1.0, (double)Width * Height);
        return ratio is >= 0.9 and <= 1.1;
    }
}
