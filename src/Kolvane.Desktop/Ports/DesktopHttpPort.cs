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

    public IHttpTransfer Send(HttpCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var transfer = new Transfer();
        // Off the frame thread from the first step: even making the shared client, name resolution and connecting
        // never run on a frame.
        _ = Task.Run(() => transfer.RunAsync(given ?? SharedClient.Value, call));
        return transfer;
    }

    private static class SharedClient
    {
        public static readonly HttpClient Value = CreateClient();
    }

    private sealed class Transfer : IHttpTransfer
    {
        private readonly CancellationTokenSource cancel = new();
        private HttpAnswer answer;
        private volatile bool done;
        private int disposed;

        public bool IsDone => done;

        public HttpAnswer Answer => answer;

        public async Task RunAsync(HttpClient client, HttpCall call)
        {
            HttpAnswer result;
            var token = cancel.Token;
            cancel.CancelAfter(call.Timeout);
            try
            {
                using var request = new HttpRequestMessage(new HttpMethod(call.Method), call.Url);
                if (!string.IsNullOrEmpty(call.Body))
                {
                    request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(call.Body));
                }

                foreach (var (name, value) in call.Headers)
                {
                    if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    {
                        if (request.Content is not null)
                        {
                            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                        }
                    }
                    else
                    {
                        request.Headers.TryAddWithoutValidation(name, value);
                    }
                }

                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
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

            finally
            {
                cancel.Dispose();
            }

            answer = result;
            done = true;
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
            if (Interlocked.Exchange(ref disposed, 1) == 0)
            {
                // Cancelling ends the transfer on its thread, which then releases the source itself.
                try
                {
                    cancel.Cancel();
                }
                catch (ObjectDisposedException)
                {
                    // The transfer had already ended.
                }
            }
        }
    }
}
