
namespace Delvora.Setup;

/// <summary>The stand-ins for outside SDKs and devices that a host hands to the game (audio backend, ad network,
/// analytics sinks, ...), keyed by their interface.</summary>
public sealed class PlatformServices
{
    private readonly Dictionary<Type, object> _services = [];

    public PlatformServices Provide<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        return this;
    }

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
