/*
 * Checks the HTTP client used for posting reports by pointing it at small socket servers whose
 * replies each test writes out as raw text. Post sends one report, waits until the request has
 * ended and returns it, so the tests judge a finished result: its error flag, text and error
 * message, next to what the servers received. The cases cover redirects, a reply without end and
 * replies with unprintable bytes; the last tests call the text cleaner directly.
 */
using System.Text;
using Delvora.Desktop.Services;
using Delvora.Desktop.Tests.Support;
using Delvora.Services;

namespace Delvora.Desktop.Tests.Services;

/// <summary>The desktop's web requests against real servers on the loopback that answer as hostile ones would.</summary>
public sealed class WebRequestTests
{
    private const string REPORT = "{\"device_key\":\"k\",\"session\":{}}";

    private static IWebRequest Post(string url)
    {
        using var web = new HttpWebRequests();
        var request = web.Send("POST", url, REPORT, "application/json");
        Assert.True(web.WaitForPending(TimeSpan.FromSeconds(20)), "the request never ended");
        Assert.True(request.IsDone);
        return request;
    }

    private static Task Write(Stream stream, string text) => stream.WriteAsync(RawHttpServer.Ascii(text)).AsTask();

    /// <summary>
    /// A 307 or 308 keeps the method and body by the HTTP standard, while clients commonly turn a
    /// POST into a GET after 301, 302 or 303. Those three fail here even within the same origin.
    /// </summary>
    [Theory]
    [InlineData(307, true, true)]
    [InlineData(308, true, true)]
    [InlineData(301, true, false)]
    [InlineData(302, true, false)]
    [InlineData(303, true, false)]
    [InlineData(307, false, false)]
    [InlineData(308, false, false)]
    public void OnlyA307Or308ToTheSameOriginIsFollowedAndItPostsTheReportAgain(int status, bool sameOrigin,
        bool delivered)
    {
        Task Moved(RawHttpServer.Received r, Stream s, CancellationToken _) =>
            Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
        using var elsewhere = new RawHttpServer(Moved);
        // The handler must name its own server's address, known only after construction; it is set
        // before the first request, so the handler does not meet null.
        RawHttpServer? self = null;
        using var server = new RawHttpServer((r, s, t) => r.Path == "/start"
            ? Write(s, $"HTTP/1.1 {status} Moved\r\nLocation: {(sameOrigin ? self!.Origin : elsewhere.Origin)}/moved\r\n"
                       + "Content-Length: 0\r\nConnection: close\r\n\r\n")
            : Moved(r, s, t));
        self = server;

        var request = Post(server.Origin + "/start");

        Assert.Equal(!delivered, request.IsError);
        var followed = server.Requests.Concat(elsewhere.Requests).Where(r => r.Path == "/moved").ToArray();
        if (delivered)
        {
            var again = Assert.Single(followed);
            Assert.Equal(("POST", REPORT), (again.Method, again.Body));
            Assert.Equal("ok", request.Text);
        }
        else
        {
            Assert.Empty(followed);
            Assert.Contains($"HTTP {status} redirect to ", request.Error, StringComparison.Ordinal);
            Assert.EndsWith("not followed: not delivered", request.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnEndlessReplyIsReadToItsCapAndTheConnectionDropped()
    {
        long sent = 0;
        using var server = new RawHttpServer(async (_, s, token) =>
        {
            await Write(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
            // The chunk size is written in hex: 10000 is 65,536, the number of letters that
            // follow.
            var chunk = RawHttpServer.Ascii("10000\r\n" + new string('a', 0x10000) + "\r\n");
            while (!token.IsCancellationRequested && Interlocked.Read(ref sent) < 4L * 1024 * 1024 * 1024)
            {
                await s.WriteAsync(chunk, token);
                Interlocked.Add(ref sent, chunk.Length);
            }
        });

        var request = Post(server.Origin + "/session");

        Assert.False(request.IsError);
        // The body is ASCII, one byte per character, so the text length can be compared with the
        // byte cap.
        Assert.Equal(HttpWebRequests.MAX_REPLY_BYTES, request.Text!.Length);
        SpinWait.SpinUntil(() => server.ClosedByClient == 1, TimeSpan.FromSeconds(10));
        Assert.Equal(1, server.ClosedByClient);
        // The server may write more than the client reads because sockets buffer; 64 MiB is still
        // far below the 4 GiB at which the loop would stop.
        Assert.InRange(Interlocked.Read(ref sent), 1, 64L * 1024 * 1024);
    }

    /// <summary>
    /// The second answer is not HTTP, and its empty start matches any message, so just the later
    /// checks on characters and length bear on it.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 500 Oops\r\nContent-Length: 12\r\nConnection: close\r\n\r\n\0\xff\x01\x1b[2Jboom\0\n", "HTTP 500: ")]
    [InlineData("\0\xff\x01 HTTP/9 nonsense\x1b[2J\r\n\r\n", "")]
    public void WhatAFailureSaysOfTheReplyIsPrintableTextOnly(string answer, string start)
    {
        using var server = new RawHttpServer((_, s, _) => Write(s, answer));

        var request = Post(server.Origin + "/session");

        Assert.True(request.IsError);
        Assert.StartsWith(start, request.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(request.Error!, c => char.IsControl(c) || c == '\uFFFD');
        Assert.InRange(request.Error!.Length, 1, HttpWebRequests.MAX_QUOTE + 100);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\0b\u001bc\r\nd\uFFFD", "a?b?c??d?")]
    public void PrintableReplacesWhatALogMustNotHold(string text, string printable) =>
        Assert.Equal(printable, HttpWebRequests.Printable(text, 50));

    /// <summary>
    /// A complete pair counts as printable, a lone half becomes a question mark, and text past the
    /// limit of 10 is cut and marked with three dots.
    /// </summary>
    [Fact]
    public void PrintableKeepsSurrogatePairsDropsLoneOnesAndCutsAtItsLimit()
    {
        Assert.Equal("\uD83D\uDE00 ok ?", HttpWebRequests.Printable("\uD83D\uDE00 ok " + (char)0xD83D, 50));
        Assert.Equal(new string('x', 10) + "...", HttpWebRequests.Printable(new string('x', 5000) + Encoding.UTF8.GetString([0xFF]), 10));
    }
}
