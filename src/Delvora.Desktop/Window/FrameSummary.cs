/*
 * Carries a windowed run's figures and serialises them to JSON under the attribute names, so
 * renaming a property keeps the report's keys.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Delvora.Desktop.Window;

/// <summary>What <c>--screenshot FILE --report FILE.json</c> writes about a windowed run.</summary>
public sealed record FrameSummary(
    [property: JsonPropertyName("frameMs")] FrameMs FrameMs,
    [property: JsonPropertyName("cpuPercent")] double CpuPercent,
    [property: JsonPropertyName("frames")] int Frames,
    [property: JsonPropertyName("seconds")] double Seconds)
{
    /// <summary>
    /// Shared, since the serialiser caches type metadata per options instance.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Indented);
}
