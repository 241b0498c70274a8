/*
 * Checks the desktop HTTP port with real sockets against a tiny server in the same process. The
 * constructor starts the accept loop, which records each request and replies with whatever the
 * respond delegate returns; a test sets that delegate before it sends. Send hands back a transfer
 * that is polled until done, read, and then disposed so that it can be used again. xUnit makes a
 * new instance per test, so listener, recorded requests and delegate are not shared between tests.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kolvane.Desktop.Ports;
using Kolvane.Platform;

namespace Kolvane.Desktop.Tests;

/// <summary>The desktop HTTP port against a small HTTP/1.1 responder on a free loopback port.</summary>
public sealed class DesktopHttpPortTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real number from LocalEndpoint once
    /// the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Filled from connection tasks, hence the lock there. A request is recorded before its reply
    /// goes out, so a test that has seen the answer also finds the request here.
    /// </summary>
    private readonly List<string> requests = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Returns the raw HTTP reply, or null to close the connection without one.
    /// </summary>
    private Func<string, Task<string?>> respond = _ => Task.FromResult<string?>("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok");

    public DesktopHttpPortTests()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    private string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Dispose()
    {
        // Cancelling makes the pending accept throw, which the loop takes as its signal to return.
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            // Each connection gets its own task, so a reply that is held back does not stop others
            // from being accepted. It serves one request and then closes.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    var request = await ReadRequest(stream);
                    lock (requests)
                    {
                        requests.Add(request);
                    }

                    var reply = await respond(request);
                    if (reply is not null)
                    {
                        await stream.WriteAsync(Encoding.UTF8.GetBytes(reply));
                    }
                }
            });
        }
    }

    /// <summary>
    /// Collects bytes until the header block and the announced body are complete, because TCP may
    /// deliver one request in several pieces. If the client closes early, what has arrived is
    /// returned.
    /// </summary>
    private static async Task<string> ReadRequest(NetworkStream stream)
    {
        var data = new List<byte>();
        var buffer = new byte[4096];
        while (true)
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0)
            {
                break;
            }

            data.AddRange(buffer.AsSpan(0, n).ToArray());
            var text = Encoding.UTF8.GetString(data.ToArray());
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0)
            {
                continue;
            }

            // Stays 0 without a Content-Length header, so a GET is complete at the blank line.
            var length = 0;
            foreach (var line in text[..end].Split("\r\n"))
            {
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                {
                    length = int.Parse(line["Content-Length:".Length..].Trim());
                }
            }

            // Content-Length counts bytes, not characters: {"login":"ä"} has 13 characters but 14
            // bytes in UTF-8.
            if (Encoding.UTF8.GetByteCount(text) >= Encoding.UTF8.GetByteCount(text[..(end + 4)]) + length)
            {
                return text;
            }
        }

        return Encoding.UTF8.GetString(data.ToArray());
    }

    /// <summary>
    /// Fails the test if the transfer does not end in time, so Answer is read only from a finished
    /// transfer.
    /// </summary>
    private static HttpAnswer Wait(IHttpTransfer transfer, int seconds = 10)
    {
        Assert.True(Until(() => transfer.IsDone, seconds), "the transfer did not end");
        return transfer.Answer;
    }

    // The server holds every request without an answer until the source is set, then closes it unanswered.
    private TaskCompletionSource HoldEveryAnswer()
    {
        var release = new TaskCompletionSource();
        respond = async _ =>
        {
            await release.Task;
            return null;
        };
        // The caller must set the result at the end, or the waiting connection tasks stay pending.
        return release;
    }

    private static HttpCall Call(string method, string url, string? body = null, double timeout = 5, params (string, string)[] headers) =>
        new(method, url, body, headers.Select(h => new KeyValuePair<string, string>(h.Item1, h.Item2)).ToList(), TimeSpan.FromSeconds(timeout));

    [Fact]
    public void A_post_sends_its_body_and_headers_and_reads_status_and_body()
    {
        // The body is 31 characters of JSON plus a trailing space, which makes the 32 announced.
        // The space must come back too, so the port may not trim the body.
        respond = _ => Task.FromResult<string?>("HTTP/1.1 403 Forbidden\r\nContent-Type: application/json\r\nContent-Length: 32\r\n\r\n{\"detail\":\"EMAIL_NOT_VERIFIED\"} ");
        var port = new DesktopHttpPort(DesktopHttpPort.CreateClient());
        using var t = port.Send(Call("POST", Url("/api/v1/auth/login"), "{\"login\":\"ä\"}", 5,
            ("Content-Type", "application/json"), ("Authorization", "Bearer abc")));
        var answer = Wait(t);
        Assert.Equal(new HttpAnswer(HttpOutcome.Answered, 403, "{\"detail\":\"EMAIL_NOT_VERIFIED\"} "), answer);
        var sent = requests.Single();
        Assert.StartsWith("POST /api/v1/auth/login HTTP/1.1", sent);
        Assert.Contains("Content-Type: application/json", sent);
        Assert.Contains("Authorization: Bearer abc", sent);
        Assert.EndsWith("{\"login\":\"ä\"}", sent);
    }

    [Fact]
    public void Cookies_are_neither_kept_nor_sent_and_a_get_has_no_body()
    {
        respond = _ => Task.FromResult<string?>("HTTP/1.1 200 OK\r\nSet-Cookie: s=1; Path=/\r\nContent-Length: 0\r\n\r\n");
        var port = new DesktopHttpPort(DesktopHttpPort.CreateClient());
        // The first transfer is finished and disposed before the second request goes out, so a
        // kept cookie would have had its chance to be sent.
        using (var first = port.Send(Call("GET", Url("/health"))))
        {
            Assert.Equal(200, Wait(first).StatusCode);
        }

        using (var second = port.Send(Call("GET", Url("/health"))))
        {
            Assert.Equal(HttpOutcome.Answered, Wait(second).Outcome);
        }

        Assert.Equal(2, requests.Count);
        Assert.All(requests, r => Assert.DoesNotContain("Cookie", r));
        Assert.All(requests, r => Assert.DoesNotContain("Content-Type", r));
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_ends_as_timed_out()
    {
        respond = async _ =>
        {
            // The delay far outlasts the 0.3 second timeout of the call. The empty continuation
            // swallows the cancellation when Dispose stops the server.
            await Task.Delay(5000, stop.Token).ContinueWith(_ => { });
            return null;
        };
        var port = new DesktopHttpPort(DesktopHttpPort.CreateClient());
        using var t = port.Send(Call("GET", Url("/slow"), timeout: 0.3));
        Assert.Equal(HttpAnswer.TimedOut, Wait(t, 5));
    }

    [Fact]
    public void A_closed_port_ends_as_no_connection()
    {
        // Binding and releasing a port yields a number on which nothing is listening, so the
        // connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndpoint).Port}/health";
        closed.Stop();
        var port = new DesktopHttpPort(DesktopHttpPort.CreateClient());
        using var t = port.Send(Call("GET", url));
        Assert.Equal(HttpAnswer.NoConnection, Wait(t));
    }

    [Fact]
    public void Sending_returns_at_once_and_disposing_abandons_the_request()
    {
        var release = HoldEveryAnswer();
        var port = new DesktopHttpPort(DesktopHttpPort.CreateClient());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var t = port.Send(Call("GET", Url("/held"), timeout: 30));
        Assert.True(watch.ElapsedMilliseconds < 1000, $"Send took {watch.ElapsedMilliseconds} ms"); // the server holds the answer for good
        Assert.False(t.IsDone);
        t.Dispose();
        // IsDone must still turn true after Dispose, well before the call's own 30 second timeout.
        Wait(t, 5); // the abandoned transfer ends on its own thread
        release.SetResult();
    }

    [Fact]
    public void A_released_transfer_carries_the_next_request_with_its_own_answer()
    {
        // Status and body differ for the two paths, so an answer left over from the first request
        // would be noticed in the second.
        respond = r => Task.FromResult<string?>(r.StartsWith("GET /a", StringComparison.Ordinal)
            ? "HTTP/1.1 200 OK\r\nContent-Length: 1\r\n\r\na"
            : "HTTP/1.1 404 Not Found\r\nContent-Length: 1\r\n\r\nb");
        var port = new DesktopHttpPort(DesktopHttpPort.CreateClient());
        var first = port.Send(Call("GET", Url("/a")));
        Assert.Equal(new HttpAnswer(HttpOutcome.Answered, 200, "a"), Wait(first));
        // Being done is not enough to be free: the caller may still read the answer until it
        // disposes the transfer.
        Assert.Equal(0, port.IdleTransfers);
        first.Dispose();
        // A second Dispose must not give the transfer back twice, or two later requests could
        // share one object.
        first.Dispose();
        Assert.Equal(1, port.IdleTransfers);

        using var second = port.Send(Call("GET", Url("/b")));
        Assert.Same(first, second);
        Assert.Equal(new HttpAnswer(HttpOutcome.Answered, 404, "b"), Wait(second));
    }

    [Fact]
    public void An_abandoned_transfer_is_reused_only_once_its_request_has_ended()
    {
        var release = HoldEveryAnswer();
        var port = new DesktopHttpPort(DesktopHttpPort.CreateClient());
        var held = port.Send(Call("GET", Url("/held"), timeout: 30));
        // The first transfer is still busy, so this request needs another. It stays in flight to
        // the end, so the one idle transfer counted below can only be the first.
        using var other = port.Send(Call("GET", Url("/held"), timeout: 30));
        Assert.NotSame(held, other);
        held.Dispose();
        // Disposing cancels the request; it ends on its own thread, and only then is the transfer free again.
        Assert.True(Until(() => port.IdleTransfers == 1, 5), "the abandoned transfer was not given back");
        release.SetResult();
    }

    [Fact]
    public void Sending_allocates_nothing_on_the_callers_thread_once_a_transfer_is_free()
    {
        var port = new DesktopHttpPort(DesktopHttpPort.CreateClient());
        // Built before measuring, so its own allocations are not charged to Send.
        var call = Call("GET", Url("/health"));
        // Warm-up rounds get one-time allocations out of the way and leave a free transfer for the
        // measured call.
        for (var i = 0; i < 2; i++)
        {
            var warm = port.Send(call);
            Wait(warm);
            warm.Dispose();
        }

        // The counter covers the current thread alone; work done for the request on other threads
        // is not included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = port.Send(call);
        // Read straight after Send, since waiting and asserting may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(new HttpAnswer(HttpOutcome.Answered, 200, "ok"), Wait(t));
        t.Dispose();
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Polls every 5 ms and checks once more after the deadline, so a condition that turns true
    /// during the last sleep still counts. The condition runs repeatedly and should have no side
    /// effects.
    /// </summary>
    private static bool Until(Func<bool> condition, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
        }

        return condition();
    }
}
