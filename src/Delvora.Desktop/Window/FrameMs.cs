using System.Text.Json.Serialization;

namespace Delvora.Desktop.Window;

/// <summary>Frame durations in milliseconds.</summary>
public sealed record FrameMs(
    [property: JsonPropertyName("median")] double Median,
    [property: JsonPropertyName("p95")] double P95,
    [property: JsonPropertyName("max")] double Max);
