/*
 * Stands in for the analytics server over real loopback HTTP. The constructor picks a port, starts
 * listening and leaves Serve running in the background; Serve hands each request to its own task,
 * which records it and then answers. Tests read the shared queue through WaitFor, and Dispose ends
 * both the loop and any answers still being delayed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Delvora.Desktop.Tests.Support;

/// <summary>A real HTTP listener on a free loopback port that records every request and answers after
/// <see cref="Delay"/> with <see cref="Status"/>.</summary>
public sealed class LocalHttpEndpoint : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public sealed record Received(string Method, string Path, string? ContentType, string Body);

    public LocalHttpEndpoint(TimeSpan? delay = null, int status = 200)
    {
        Delay = delay ?? TimeSpan.Zero;
        Status = status;
        Port = FreePort();
        BaseAddress = $"http://127.0.0.1:{Port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseAddress { get; }

    public TimeSpan Delay { get; }

    public int Status { get; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>A loopback address where nothing listens.</summary>
    public static string Refusing() => $"http://127.0.0.1:{FreePort()}/";

    /// <summary>Waits until <paramref name="count"/> requests have arrived (or the timeout passed).</summary>
    public Received[] WaitFor(int count, int timeoutMs = 10_000)
    {
        // Returns on the count or the deadline without throwing, so the result may hold fewer or
        // more than count and the caller has to check its length.
        var until = Environment.TickCount64 + timeoutMs;
        while (Requests.Count < count && Environment.TickCount64 < until)
        {
            Thread.Sleep(20);
        }

        return [.. Requests];
    }

    public void Dispose()
    {
        // Cancelling first ends the delayed answers; closing the listener then makes the pending
        // GetContextAsync throw, which is how Serve leaves its loop.
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a long delay on one request doesn't keep the next from being
            // accepted.
            _ = Task.Run(async () =>
            {
                using var reader = new StreamReader(context.Request.InputStream, context.Request.ContentEncoding);
                var body = await reader.ReadToEndAsync();
                // Recorded before the delay, so a test sees the request even if its answer is
                // never sent.
                Requests.Enqueue(new Received(context.Request.HttpMethod, context.Request.Url!.AbsolutePath,
                    context.Request.ContentType, body));
                try
                {
                    await Task.Delay(Delay, _stop.Token);
                    context.Response.StatusCode = Status;
                    context.Response.Close();
                }
                catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException)
                {
                }
            });
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; stopping the probe releases it, for the
        // listener to bind or for Refusing to leave closed.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
