namespace Delvora.Services;

/// <summary>The platform's web requests. A request runs off the main thread; its state is read from the frame loop,
/// never awaited there.</summary>
public interface IWebRequests
{
    /// <summary>Starts a request; <paramref name="body"/> is sent as UTF-8 with <paramref name="contentType"/>.</summary>
    IWebRequest Send(string method, string url, string? body, string? contentType);

    /// <summary>Blocks until every started request has finished or <paramref name="timeout"/> has passed; true when
    /// none is left running.</summary>
    bool WaitForPending(TimeSpan timeout);
}
