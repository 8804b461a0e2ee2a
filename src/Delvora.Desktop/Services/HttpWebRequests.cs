using System.Net.Http.Headers;
using System.Text;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>
/// Web requests through one <see cref="HttpClient"/>, each on the thread pool; the frame loop only reads their state.
/// A request that has no answer after <see cref="TIMEOUT"/> ends as a failure. Redirects are not left to the client:
/// a 307 or 308 to the same origin is sent again with its body (up to <see cref="MAX_REDIRECTS"/> times); any other
/// redirect (301, 302, 303, or to another origin) ends the request as not delivered, and is not followed, so a report
/// never goes anywhere else nor turns into an empty GET. A reply is read to <see cref="MAX_REPLY_BYTES"/>, and what an
/// error says of it is printable text only.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(15);
    public const int MAX_REPLY_BYTES = 64 * 1024;
    public const int MAX_REDIRECTS = 5;

    /// <summary>How much of a reply or an exception's text an error quotes.</summary>
    public const int MAX_QUOTE = 200;

    private readonly HttpClient _client;
    private readonly List<Task> _running = [];
    private readonly Lock _lock = new();

    public HttpWebRequests()
    {
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TIMEOUT };
    }

    public IWebRequest Send(string method, string url, string? body, string? contentType)
    {
        var request = new Request(method, url);
        var task = Task.Run(() => Run(request, body, contentType));
        lock (_lock)
        {
            // Finished tasks are dropped here, so the list does not grow with the number of
            // requests sent.
            _running.RemoveAll(t => t.IsCompleted);
            _running.Add(task);
        }

        return request;
    }

    public bool WaitForPending(TimeSpan timeout)
    {
        Task[] running;
        lock (_lock)
        {
            // Waiting works on a snapshot outside the lock, so Send is not blocked meanwhile;
            // requests sent after this point are not waited for.
            running = [.. _running.Where(t => !t.IsCompleted)];
        }

        try
        {
            return running.Length == 0 || Task.WaitAll(running, timeout);
        }
        catch (AggregateException)
        {
            // WaitAll throws only once all its tasks have ended, so a faulted task still means
            // nothing is pending.
            return true;
        }
    }

    public void Dispose() => _client.Dispose();

    private async Task Run(Request request, string? body, string? contentType)
    {
        using var timeout = new CancellationTokenSource(TIMEOUT);
        try
        {
            var url = new Uri(request.Url, UriKind.Absolute);
            for (var hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(new HttpMethod(request.Method), url);
                if (body is not null)
                {
                    message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                    message.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType ?? "application/json");
                }

                using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                    .ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is >= 300 and < 400)
                {
                    var location = response.Headers.Location is { } l ? (l.IsAbsoluteUri ? l : new Uri(url, l)) : null;
                    if (status is (307 or 308) && location is not null && SameOrigin(url, location) && hop < MAX_REDIRECTS)
                    {
                        url = location;
                        continue;
                    }

                    request.Finish(status, null, Inv($"HTTP {status} redirect to ")
                                                 + Printable(location?.OriginalString ?? "nowhere", MAX_QUOTE)
                                                 + " not followed: not delivered");
                    return;
                }

                var text = await ReadCapped(response.Content, timeout.Token).ConfigureAwait(false);
                request.Finish(status, text, response.IsSuccessStatusCode
                    ? null
                    : Inv($"HTTP {status}") + (text.Length > 0 ? ": " + Printable(text, MAX_QUOTE) : ""));
                return;
            }
        }
        catch (Exception e) when (e is OperationCanceledException)
        {
            request.Finish(0, null, "timed out");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException
                                      or IOException or NotSupportedException)
        {
            // An exception's text may quote what the server sent (a broken status line): printable text only.
            request.Finish(0, null, Printable(e.Message, MAX_QUOTE));
        }
    }

    /// <summary>At most <see cref="MAX_REPLY_BYTES"/> of the reply as UTF-8; the rest is never read.</summary>
    private static async Task<string> ReadCapped(HttpContent content, CancellationToken token)
    {
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = new byte[MAX_REPLY_BYTES];
            var length = 0;
            int read;
            while (length < buffer.Length
                   && (read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false)) > 0)
            {
                length += read;
            }

            return Encoding.UTF8.GetString(buffer, 0, length);
        }
    }

    /// <summary>Scheme, host and port are the same.</summary>
    public static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary><paramref name="text"/> as a log line may quote it: control characters, undecodable bytes and lone
    /// surrogates become '?', and more than <paramref name="max"/> characters are cut with "...".</summary>
    public static string Printable(string text, int max)
    {
        var length = Math.Min(text.Length, max);
        var result = new StringBuilder(length + 3);
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                result.Append(c).Append(text[++i]);
            }
            else
            {
                result.Append(char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' ? '?' : c);
            }
        }

        return text.Length > max ? result.Append("...").ToString() : result.ToString();
    }

    private static string Inv(FormattableString text) => text.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private sealed class Request(string method, string url) : IWebRequest
    {
        /// <summary>
        /// Written last in Finish and volatile, so a thread that sees IsDone true also sees the
        /// status, text and error. Read those only after IsDone.
        /// </summary>
        private volatile bool _done;

        public string Method { get; } = method;

        public string Url { get; } = url;

        public bool IsDone => _done;

        public bool IsError => Error is not null;

        public int StatusCode { get; private set; }

        public string? Text { get; private set; }

        public string? Error { get; private set; }

        public void Finish(int status, string? text, string? error)
        {
            StatusCode = status;
            Text = text;
            Error = error;
            _done = true;
        }
    }
}
