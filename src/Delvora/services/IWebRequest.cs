namespace Delvora.Services;

/// <summary>One web request as the frame loop sees it. The fields other than the method and address are read only
/// once <see cref="IsDone"/> is true.</summary>
public interface IWebRequest
{
    string Method { get; }

    string Url { get; }

    bool IsDone { get; }

    /// <summary>A network failure or an error status of the server.</summary>
    bool IsError { get; }

    int StatusCode { get; }

    /// <summary>The answer's body, or null.</summary>
    string? Text { get; }

    /// <summary>What went wrong, or null.</summary>
    string? Error { get; }
}
