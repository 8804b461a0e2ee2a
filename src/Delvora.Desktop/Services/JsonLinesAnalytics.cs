using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>The analytics SDK stand-in: each event goes to "analytics.jsonl" in the data folder.</summary>
public sealed class JsonLinesAnalytics(JsonLinesFile file) : IAnalyticsSdk
{
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => file.Append(name, parameters);
}
