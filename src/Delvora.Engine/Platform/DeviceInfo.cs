/*
 * Carries the device's facts as one immutable record, compared by value.
 */
namespace Delvora.Engine.Platform;

public sealed record DeviceInfo(string Model, string OperatingSystem, string UniqueId, int MemoryMegabytes, int ProcessorCount);
