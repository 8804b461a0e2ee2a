/*
 * Accepts loopback connections in a background loop that the constructor starts and Dispose ends.
 * Each connection gets a task of its own, which reads one request, records it in Requests and
 * hands the open stream to the test's answer callback. The callback writes every byte of the
 * reply, status line included.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Delvora.Desktop.Tests.Support;

/// <summary>A loopback HTTP server that writes its answers byte for byte, for answers a well-behaved server never
/// gives: redirects of every kind, endless replies, raw bytes. One request per connection.</summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Received, Stream, CancellationToken, Task> _answer;

    public sealed record Received(string Method, string Path, string Body);

    /// <param name="answer">Writes the whole answer to the connection, which is closed after it.</param>
    public RawHttpServer(Func<Received, Stream, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        // Port 0 lets the system choose a free port, so the number can be read only after Start.
        Origin = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(Serve);
    }

    /// <summary>"http://127.0.0.1:port", without a path.</summary>
    public string Origin { get; }

    /// <summary>
    /// Connections run at the same time, hence a concurrent queue. A request is added before its
    /// answer begins, so a test that has seen a reply finds its request here.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>Answers that ended because the client went away.</summary>
    public int ClosedByClient;

    public static byte[] Ascii(string text) => Encoding.Latin1.GetBytes(text);

    public void Dispose()
    {
        // The token also reaches running answers, so an endless one can stop; Dispose does not
        // wait for them.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }

            // Not awaited, so a slow or endless answer does not hold up the next connection.
            _ = Task.Run(async () =>
            {
                // Closing the client once the answer returns marks the end of a reply that states
                // no length.
                using var _ = client;
                var stream = client.GetStream();
                try
                {
                    var received = await Read(stream);
                    Requests.Enqueue(received);
                    await _answer(received, stream, _stop.Token);
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                {
                    // Also reached when the request is cut short or Dispose cancels a running
                    // answer.
                    Interlocked.Increment(ref ClosedByClient);
                }
            });
        }
    }

    private static async Task<Received> Read(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Read byte by byte up to the blank line, so that no part of the body is taken before its
        // length is known.
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("closed before the end of the request");
            }

            head.Add(one[0]);
        }

        var lines = Encoding.Latin1.GetString([.. head]).Split("\r\n");
        var first = lines[0].Split(' ');
        // Without a Content-Length header this is 0 and the body is empty.
        var length = lines.Select(l => l.Split(':', 2)).Where(p => p.Length == 2
                && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                // A client that closes early leaves a shorter body, and just the bytes that came
                // are decoded.
                break;
            }

            read += n;
        }

        return new Received(first[0], first[1], Encoding.UTF8.GetString(body, 0, read));
    }
}
