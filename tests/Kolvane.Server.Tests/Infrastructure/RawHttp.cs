using System.Net.Sockets;
using System.Text;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>Hand-written HTTP/1.1 for what HttpClient will not do: announce a body and send only its start.</summary>
public static class RawHttp
{
    /// <summary>Sends a chunked request whose body is <paramref name="chunks"/> as written, framing errors and all; returns the status code.</summary>
    public static async Task<int> SendChunkedAsync(Uri root, string method, string path, string chunks, string? bearer = null)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(root.Host, root.Port);
        var stream = tcp.GetStream();
        var auth = bearer is null ? "" : $"Authorization: Bearer {bearer}\r\n";
        var request = $"{method} {path} HTTP/1.1\r\nHost: {root.Authority}\r\nContent-Type: application/json\r\n{auth}Transfer-Encoding: chunked\r\n\r\n{chunks}";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        return await ReadStatusAsync(stream);
    }

    /// <summary>Sends the head with the given Content-Length and <paramref name="sent"/> bytes of body; returns the status code.</summary>
    public static async Task<int> AnnounceBodyAsync(Uri root, string method, string path, long contentLength, int sent, string? bearer = null)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(root.Host, root.Port);
        var stream = tcp.GetStream();
        var head = new StringBuilder()
            .Append($"{method} {path} HTTP/1.1\r\nHost: {root.Authority}\r\nContent-Type: application/json\r\n")
            .Append($"Content-Length: {contentLength}\r\n");
        if (bearer is not null)
        {
            head.Append($"Authorization: Bearer {bearer}\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(Encoding.ASCII.GetBytes("{\"pad\":\"" + new string('x', Math.Max(0, sent - 8))));
        return await ReadStatusAsync(stream);
    }

    /// <summary>
    /// Sends the head (a Content-Length, or chunked when it is null) and then only <paramref name="start"/> of the
    /// body, never the rest; answers the status the server gives while the body is still unfinished. Writing
    /// and reading run side by side, so a server that answers early is heard even while a write is stuck.
    /// </summary>
    public static async Task<int> SendUnfinishedAsync(Uri root, string method, string path, long? contentLength, byte[] start, string bearer, TimeSpan wait)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(root.Host, root.Port);
        var stream = tcp.GetStream();
        var framing = contentLength is null ? "Transfer-Encoding: chunked" : $"Content-Length: {contentLength}";
        var head = $"{method} {path} HTTP/1.1\r\nHost: {root.Authority}\r\nContent-Type: application/json\r\nAuthorization: Bearer {bearer}\r\n{framing}\r\n\r\n";
        var body = contentLength is null
            ? [.. Encoding.ASCII.GetBytes($"{start.Length:x}\r\n"), .. start, .. "\r\n"u8]
            : start;
        using var stop = new CancellationTokenSource();
        var writing = Task.Run(async () =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(body, stop.Token);
        });
        try
        {
            using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            var status = await reader.ReadLineAsync().WaitAsync(wait) ?? "";
            return int.Parse(status.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            stop.Cancel();
            tcp.Close();
            await writing.ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    private static async Task<int> ReadStatusAsync(NetworkStream stream)
    {
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var status = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)) ?? "";
        return int.Parse(status.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
