namespace Delvora.Services;

/// <summary>The analytics base address given by the host, in place of the configuration record's.</summary>
public sealed record PublisherEndpoint(string BaseAddress);
