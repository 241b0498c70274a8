using System.Net;
using System.Net.Sockets;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>
/// A loopback relay in front of a database: a test points the server at it and then cuts the line (connections
/// refused and dropped) or stalls it (bytes held back), the way a database host that dies or hangs looks.
/// </summary>
public sealed class TcpRelay : IAsyncDisposable
{
    private readonly IPEndPoint target;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> open = [];
    private TcpListener? listener;
    private volatile bool stalled;

    public TcpRelay(string host, int port)
    {
        target = new IPEndPoint(IPAddress.Parse(host), port);
        Port = ((IPEndPoint)Listen().LocalEndpoint).Port;
    }

    public int Port { get; private set; }

    /// <summary>Bytes are accepted but no longer passed on in either direction.</summary>
    public void Stall() => stalled = true;

    /// <summary>Every connection is dropped and new ones are refused.</summary>
    public void Cut()
    {
        listener?.Stop();
        listener = null;
        lock (open)
        {
            foreach (var client in open)
            {
                client.Dispose();
            }

            open.Clear();
        }
    }

    /// <summary>Passes bytes again and accepts on the same port.</summary>
    public void Mend()
    {
        stalled = false;
        if (listener is null)
        {
            Listen();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        Cut();
        stop.Dispose();
    }

    private TcpListener Listen()
    {
        var next = new TcpListener(IPAddress.Loopback, Port);
        next.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        next.Start();
        listener = next;
        _ = AcceptAsync(next);
        return next;
    }

    private async Task AcceptAsync(TcpListener from)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await from.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }

            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(target, stop.Token);
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }

            lock (open)
            {
                open.Add(inbound);
                open.Add(outbound);
            }

            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    private async Task PumpAsync(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var sink = to.GetStream();
            int read;
            while ((read = await source.ReadAsync(buffer, stop.Token)) > 0)
            {
                while (stalled && !stop.IsCancellationRequested && from.Connected)
                {
                    // Stalled: what arrived is held; the test ends the stall or the whole relay.
                    await Task.Delay(10, stop.Token);
                }

                await sink.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
        }
        finally
        {
            from.Dispose();
            to.Dispose();
        }
    }
}
