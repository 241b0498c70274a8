using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// The HTTP port on one shared <see cref="HttpClient"/>: each request runs on the thread pool with its own time limit;
/// no cookies, no redirects, the system's TLS validation. The frame thread only looks at whether a transfer is done.
/// </summary>
public sealed class DesktopHttpPort : IHttpPort
{
    /// <summary>Largest response read; the server's answers are far smaller, and more is never held in memory.</summary>
    public const int MaxResponseBytes = 8 * 1024 * 1024;

    private readonly HttpClient? given;

    /// <summary>
    /// A port over the process's shared client, made at the first request: a game that never goes online never
    /// loads the networking stack (a few MiB resident).
    /// </summary>
    public DesktopHttpPort()
    {
    }

    /// <summary>A port over another client (tests).</summary>
    public DesktopHttpPort(HttpClient client) => given = client;

    public static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            UseProxy = true,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        };
        // Time limits are per request; the client's own one is off.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Most transfers kept for reuse; the game seldom has more than two requests in flight.</summary>
    internal const int MaxIdleTransfers = 4;

    private readonly Stack<Transfer> idle = new();

    /// <summary>Transfers ended, released and waiting to be reused (tests).</summary>
    internal int IdleTransfers
    {
        get
        {
            lock (idle)
            {
                return idle.Count;
            }
        }
    }

    /// <summary>
    /// Starts the request on the thread pool and returns at once. The frame thread allocates nothing here once a
    /// released transfer is at hand: the server probe sends every 30 s from a still board.
    /// </summary>
    public IHttpTransfer Send(HttpCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Transfer? transfer;
        lock (idle)
        {
            idle.TryPop(out transfer);
        }

        transfer ??= new Transfer(this);
        transfer.Begin(call);
        // Off the frame thread from the first step: even making the shared client, name resolution and connecting
        // never run on a frame.
        ThreadPool.UnsafeQueueUserWorkItem(transfer, preferLocal: false);
        return transfer;
    }

    private HttpClient Client => given ?? SharedClient.Value;

    private void Recycle(Transfer transfer)
    {
        lock (idle)
        {
            if (idle.Count < MaxIdleTransfers)
            {
                idle.Push(transfer);
            }
        }
    }

    private static class SharedClient
    {
        public static readonly HttpClient Value = CreateClient();
    }

    /// <summary>
    /// One request at a time, reused once it has both ended and been released (in either order): whoever comes
    /// second hands it back to the port. A released transfer is not looked at again by its caller.
    /// </summary>
    private sealed class Transfer(DesktopHttpPort port) : IHttpTransfer, IThreadPoolWorkItem
    {
        private readonly object gate = new();
        private HttpCall? call;
        private CancellationTokenSource? cancel;
        private HttpAnswer answer;
        private volatile bool done;
        private bool released;
        private int marks;

        public bool IsDone => done;

        public HttpAnswer Answer => answer;

        public void Begin(HttpCall next)
        {
            call = next;
            answer = default;
            done = false;
            released = false;
            marks = 0;
        }

        public void Execute() => _ = RunAsync();

        private async Task RunAsync()
        {
            HttpAnswer result;
            var request = call!;
            CancellationToken token;
            lock (gate)
            {
                cancel = new CancellationTokenSource(request.Timeout);
                token = cancel.Token;
                if (released)
                {
                    cancel.Cancel();
                }
            }

            try
            {
                using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
                if (!string.IsNullOrEmpty(request.Body))
                {
                    message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(request.Body));
                }

                foreach (var (name, value) in request.Headers)
                {
                    if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    {
                        if (message.Content is not null)
                        {
                            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                        }
                    }
                    else
                    {
                        message.Headers.TryAddWithoutValidation(name, value);
                    }
                }

                using var response = await port.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var body = await ReadBodyAsync(response, token).ConfigureAwait(false);
                result = body is null
                    ? new HttpAnswer(HttpOutcome.Failed, (int)response.StatusCode, "")
                    : new HttpAnswer(HttpOutcome.Answered, (int)response.StatusCode, body);
            }
            catch (OperationCanceledException)
            {
                result = HttpAnswer.TimedOut;
            }
            catch (HttpRequestException)
            {
                result = HttpAnswer.NoConnection;
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or UriFormatException or FormatException)
            {
                result = new HttpAnswer(HttpOutcome.Failed, 0, "");
            }

            lock (gate)
            {
                cancel.Dispose();
                cancel = null;
            }

            answer = result;
            done = true;
            Mark();
        }

        private static async Task<string?> ReadBodyAsync(HttpResponseMessage response, CancellationToken token)
        {
            if (response.Content.Headers.ContentLength > MaxResponseBytes)
            {
                return null;
            }

            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxResponseBytes)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }

            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

        public void Dispose()
        {
            lock (gate)
            {
                if (released)
                {
                    return;
                }

                released = true;
                // Cancelling ends the transfer on its thread, which then releases the source itself.
                cancel?.Cancel();
            }

            Mark();
        }

        // The second of "ended" and "released" gives the transfer back.
        private void Mark()
        {
            if (Interlocked.Increment(ref marks) == 2)
            {
                // Bodies carry passwords and tokens: an idle transfer keeps neither the request nor its answer.
                call = null;
                answer = default;
                port.Recycle(this);
            }
        }
    }
}
