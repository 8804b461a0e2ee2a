namespace Delvora.Services;

/// <summary>What the machine tells of itself for the session report; the host reads it once at start.</summary>
public sealed record DeviceDetails(
    string Model,
    string OsVersion,
    int MemoryMegabytes,
    int ProcessorCount,
    int ProcessorFrequencyMhz,
    string ProcessorType,
    string InstallerName);
