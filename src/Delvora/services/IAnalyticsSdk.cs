namespace Delvora.Services;

/// <summary>The analytics SDK: named events with named parameters, in the order given.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
