namespace Delvora.Services;

/// <summary>What the mediation SDK tells about one ad: who served it, where, and what it paid (US dollars).</summary>
public sealed record AdInfo(
    string AdFormat,
    string AdUnitIdentifier,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue);
