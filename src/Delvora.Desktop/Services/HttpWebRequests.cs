/*
 * Sends HTTP requests in the background and hands the caller an object to poll. Send starts Run on
 * the thread pool and returns the Request at once; Run later fills it through Finish. The client
 * is shared by the requests, and the list of running tasks is guarded by a lock so that
 * WaitForPending can wait for them.
 */
using System.Net.Http.Headers;
using System.Text;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>Web requests through one <see cref="HttpClient"/>, each on the thread pool; the frame loop only reads
/// their state. A request that has no answer after <see cref="TIMEOUT"/> ends as a failure.</summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(15);

    private readonly HttpClient _client;
    private readonly List<Task> _running = [];
    private readonly Lock _lock = new();

    public HttpWebRequests(HttpMessageHandler? handler = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = TIMEOUT;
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
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
            if (body is not null)
            {
                message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                message.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType ?? "application/json");
            }

            // SendAsync buffers the whole body by default, so the client's timeout covers the
            // download too.
            using var response = await _client.SendAsync(message).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            // An HTTP error keeps its status and body: a 404 gives StatusCode 404, its text and
            // the error "HTTP 404".
            request.Finish((int)response.StatusCode, text,
                response.IsSuccessStatusCode ? null : "HTTP " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException
                                      or UriFormatException or IOException or NotSupportedException)
        {
            // Status 0 marks a request that ended without a usable answer.
            request.Finish(0, null, e is TaskCanceledException ? "timed out" : e.Message);
        }
    }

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
