/*
 * Accepts SMTP clients one after another and queues the mails they deliver for tests to inspect.
 * The constructor starts the accept loop, which serves each connection until QUIT or its end
 * before taking the next. Tests point a client at Port and call WaitForMessageAsync; DisposeAsync
 * ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>
/// A minimal SMTP receiver on a loopback port: enough of the protocol for one client to deliver plain mails
/// without TLS or login. Each received message is kept as its raw DATA text.
/// </summary>
public sealed class SmtpSink : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public SmtpSink()
    {
        // Must come before the loop accepts and before Port is read, since the system assigns the
        // port here.
        listener.Start();
        loop = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public ConcurrentQueue<(string From, string To, string Data)> Messages { get; } = new();

    public async Task<(string From, string To, string Data)> WaitForMessageAsync()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Messages.TryPeek(out _))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("no mail arrived");
            }

            await Task.Delay(10);
        }

        // Peeks and does not remove, so repeated calls return the same oldest message.
        Messages.TryPeek(out var message);
        return message;
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            // Cancelling and stopping the listener make the pending accept or read throw; those
            // expected exceptions end here, others reach the test.
            await loop;
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            using var client = await listener.AcceptTcpClientAsync(stop.Token);
            await ServeAsync(client.GetStream());
        }
    }

    private async Task ServeAsync(NetworkStream stream)
    {
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // SMTP lines end in CRLF on every platform, and the client waits for each reply, so
        // nothing may stay in the buffer.
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        await writer.WriteLineAsync("220 sink ready");
        // Both keep the whole command line, not just the address. With several RCPT lines the last
        // one wins.
        string from = "", to = "";
        while (await reader.ReadLineAsync(stop.Token) is { } line)
        {
            var verb = line.Split(' ', 2)[0].ToUpperInvariant();
            switch (verb)
            {
                case "EHLO":
                case "HELO":
                    await writer.WriteLineAsync("250 sink");
                    break;
                case "MAIL":
                    from = line;
                    await writer.WriteLineAsync("250 ok");
                    break;
                case "RCPT":
                    to = line;
                    await writer.WriteLineAsync("250 ok");
                    break;
                case "DATA":
                    await writer.WriteLineAsync("354 go on");
                    var data = new StringBuilder();
                    // A line with a single dot ends the message. Other lines are kept as received,
                    // so a dot doubled by the client stays doubled.
                    while (await reader.ReadLineAsync(stop.Token) is { } body && body != ".")
                    {
                        data.AppendLine(body);
                    }

                    // Queued before the reply, so a client that has seen "250 queued" can count on
                    // the message being there.
                    Messages.Enqueue((from, to, data.ToString()));
                    await writer.WriteLineAsync("250 queued");
                    break;
                case "QUIT":
                    await writer.WriteLineAsync("221 bye");
                    return;
                default:
                    await writer.WriteLineAsync("250 ok");
                    break;
            }
        }
    }
}
