using System.IO.Pipes;
using System.Net.Sockets;
using Kolvane.Desktop.Ports;
using Kolvane.Platform;

namespace Kolvane.Desktop.Instance;

/// <summary>
/// The running game's end of the channel: it reads each second start's request on a worker, posts it to the
/// inbox and answers once the frame thread has opened it. The channel is the user's alone: on Unix a socket of
/// mode 0600 in a folder only the user can enter, whose callers are checked to be the same user; on Windows a
/// pipe limited to the current user.
/// </summary>
public sealed class HandOverServer : IDisposable
{
    // Longest wait for the frame thread: a frozen game leaves the second start time to say so itself.
    internal static readonly TimeSpan LongestAnswerWait = TimeSpan.FromMilliseconds(1500);

    // What a second start leaves for the answer to cross the channel.
    private const int answerMarginMilliseconds = 200;

    private static readonly TimeSpan requestReadLimit = TimeSpan.FromSeconds(1);

    private readonly HandOverInbox inbox;
    private readonly CancellationTokenSource stop = new();
    private readonly Socket? socket;
    private readonly string? socketPath;
    private readonly string? pipeName;
    private readonly Task loop;

    private HandOverServer(HandOverInbox inbox, Socket? socket, string? socketPath, string? pipeName)
    {
        this.inbox = inbox;
        this.socket = socket;
        this.socketPath = socketPath;
        this.pipeName = pipeName;
        loop = Task.Run(socket is not null ? AcceptSocketsAsync : AcceptPipesAsync);
    }

    /// <summary>Where it listens (a socket's path or a pipe's name).</summary>
    public string Address => socketPath ?? pipeName!;

    /// <summary>
    /// Listens for the data folder (whose lock the caller holds); null, with the reason in <paramref name="notes"/>,
    /// when no channel can be made: the lock still keeps a second game off the folder.
    /// </summary>
    public static HandOverServer? Start(string dataDirectory, HandOverInbox inbox, ICollection<string> notes)
    {
        if (OperatingSystem.IsWindows())
        {
            return new HandOverServer(inbox, null, null, HandOverAddress.PipeName(dataDirectory));
        }

        foreach (var path in HandOverAddress.SocketPaths(dataDirectory))
        {
            try
            {
                return new HandOverServer(inbox, Listen(path), path, null);
            }
            catch (Exception ex) when (ex is IOException or SocketException or UnauthorizedAccessException)
            {
                notes.Add($"HandOver: cannot listen at {path} ({ex.Message})");
            }
        }

        notes.Add("HandOver: no channel for a second start; it will say that this game does not answer");
        return null;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static Socket Listen(string path)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Special:
                // A socket left by a game that crashed: whoever holds the lock owns this path.
                File.Delete(path);
                break;
            case FileKind.Regular or FileKind.Folder:
                throw new IOException("something that is not a socket is in the way");
        }

        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(path));
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(16);
            return listener;
        }
        catch
        {
            listener.Dispose();
            throw;
        }
    }

    private async Task AcceptSocketsAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket peer;
            try
            {
                peer = await socket!.AcceptAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stop.IsCancellationRequested)
                {
                    return;
                }

                continue;
            }

            if (UnixNative.GetPeerId(peer.Handle, out var uid) != 0 || uid != UnixNative.GetEUid())
            {
                GameLog.Warning("HandOver: refused a connection from another user");
                peer.Dispose();
                continue;
            }

            // Closed by the other end: a second start that gave up (this game was stopped, or slow) is not opened later.
            _ = ServeAsync(new NetworkStream(peer, ownsSocket: true), () => !(peer.Poll(0, SelectMode.SelectRead) && peer.Available == 0));
        }
    }

    private async Task AcceptPipesAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            var pipe = new NamedPipeServerStream(pipeName!, PipeDirection.InOut, NamedPipeServerStream.MaxAllowedServerInstances,
                PipeTransmissionMode.Byte, PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
            try
            {
                await pipe.WaitForConnectionAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or IOException)
            {
                await pipe.DisposeAsync();
                if (stop.IsCancellationRequested)
                {
                    return;
                }

                continue;
            }

            _ = ServeAsync(pipe, () => pipe.IsConnected);
        }
    }

    private async Task ServeAsync(Stream stream, Func<bool> senderWaits)
    {
        await using var _ = stream;
        try
        {
            using var reading = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            reading.CancelAfter(requestReadLimit);
            var (argument, wait) = await HandOverWire.ReadRequestAsync(stream, reading.Token);
            if (!senderWaits())
            {
                GameLog.Warning("HandOver: a second start gave up before its request was read; not opening it");
                return;
            }

            var handOver = inbox.Post(argument);
            if (!inbox.IsDelivering)
            {
                // Still starting: the first frame opens it, as an argument given at start.
                await stream.WriteAsync(HandOverWire.Opened.ToArray(), stop.Token);
                return;
            }

            var limit = TimeSpan.FromMilliseconds(Math.Min(LongestAnswerWait.TotalMilliseconds, Math.Max(0, wait - answerMarginMilliseconds)));
            var done = await Task.WhenAny(handOver.Handled, Task.Delay(limit, stop.Token));
            if (done != handOver.Handled && handOver.TryWithdraw())
            {
                GameLog.Warning($"HandOver: the game did not take a second start's request within {limit.TotalMilliseconds:0} ms; left it unanswered");
                return;
            }

            bool opened;
            try
            {
                opened = await handOver.Handled.WaitAsync(TimeSpan.FromMilliseconds(answerMarginMilliseconds), stop.Token);
            }
            catch (TimeoutException)
            {
                // Taken by the frame thread and being opened: it is the game's now.
                opened = true;
            }

            await stream.WriteAsync((opened ? HandOverWire.Opened : HandOverWire.Declined).ToArray(), stop.Token);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            if (!stop.IsCancellationRequested)
            {
                GameLog.Warning($"HandOver: dropped a request ({ex.Message})");
            }
        }
    }

    /// <summary>Stops listening and removes the socket, before the lock is let go (the next game binds anew).</summary>
    public void Dispose()
    {
        stop.Cancel();
        socket?.Dispose();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation; nothing else is left to report at the end of the game.
        }

        if (socketPath is not null)
        {
            try
            {
                File.Delete(socketPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Removed at the next start, which holds the lock.
            }
        }

        stop.Dispose();
    }
}
