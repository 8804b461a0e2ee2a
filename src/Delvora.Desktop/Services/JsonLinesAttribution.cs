using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>The attribution SDK stand-in: initialisation, events and consent go to "attribution.jsonl".</summary>
public sealed class JsonLinesAttribution(JsonLinesFile file) : IAttributionSdk
{
    public void Init() => file.Append("init", []);

    public void SendEvent(string eventName) => file.Append(eventName, []);

    public void SetConsent(bool consent) => file.Append("consent", [new("consent", consent)]);
}
