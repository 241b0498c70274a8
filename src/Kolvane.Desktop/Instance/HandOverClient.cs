/*
 * Makes one attempt to hand a second start's link or file to the running game, over a named pipe
 * on Windows and a Unix socket elsewhere. TrySend picks the channel, the method for that channel
 * connects, and Exchange sends the request and turns the answer into an outcome. A failed
 * connection or a missing answer becomes an outcome too, so GameInstance.Claim can call again
 * until its deadline passes.
 */
using System.IO.Pipes;
using System.Net.Sockets;

namespace Kolvane.Desktop.Instance;

/// <summary>What became of one try to hand the arguments over.</summary>
public enum HandOverOutcome
{
    Opened,

    /// <summary>The game cannot take it now (it is quitting).</summary>
    Declined,

    /// <summary>Nobody listens (yet, or any more).</summary>
    NotListening,

    /// <summary>Connected, but no answer in time.</summary>
    NoAnswer,
}

/// <summary>A second start's end of the channel: one request, one answer, within the time it is given.</summary>
public static class HandOverClient
{
    public static HandOverOutcome TrySend(string dataDirectory, string? argument, DateTime deadlineUtc)
    {
        if (OperatingSystem.IsWindows())
        {
            return TrySendPipe(HandOverAddress.PipeName(dataDirectory), argument, deadlineUtc);
        }

        var outcome = HandOverOutcome.NotListening;
        // The game listens on the first path it could bind, so a later path is tried only while
        // nobody listens at the earlier ones. With no usable path the outcome stays NotListening.
        foreach (var path in HandOverAddress.SocketPaths(dataDirectory))
        {
            outcome = TrySendSocket(path, argument, deadlineUtc);
            if (outcome != HandOverOutcome.NotListening)
            {
                return outcome;
            }
        }

        return outcome;
    }

    private static HandOverOutcome TrySendSocket(string path, string? argument, DateTime deadlineUtc)
    {
        if (Ports.FileKinds.Of(path) == Ports.FileKind.Missing)
        {
            return HandOverOutcome.NotListening;
        }

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException)
        {
            // Refused: a socket left behind by a game that ended, or one about to be bound again.
            return HandOverOutcome.NotListening;
        }

        using var stream = new NetworkStream(socket, ownsSocket: false);
        return Exchange(stream, argument, deadlineUtc);
    }

    private static HandOverOutcome TrySendPipe(string name, string? argument, DateTime deadlineUtc)
    {
        using var pipe = new NamedPipeClientStream(".", name, PipeDirection.InOut, PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
        try
        {
            // Capped at 200 ms so the caller soon tries the lock again, in case the game that held
            // it has quit.
            pipe.Connect(Left(deadlineUtc, cap: 200));
        }
        catch (Exception ex) when (ex is TimeoutException or IOException)
        {
            return HandOverOutcome.NotListening;
        }

        return Exchange(pipe, argument, deadlineUtc);
    }

    private static HandOverOutcome Exchange(Stream stream, string? argument, DateTime deadlineUtc)
    {
        var left = Left(deadlineUtc);
        using var timeout = new CancellationTokenSource(Math.Max(1, left));
        try
        {
            // The request carries the time left, from which the game sets its own wait: 2000 ms
            // gives min(1500, 2000 - 200) = 1500 ms, 1000 ms gives 800.
            stream.WriteAsync(HandOverWire.Request(argument, left), timeout.Token).AsTask().GetAwaiter().GetResult();
            var answer = new byte[2];
            stream.ReadExactlyAsync(answer, timeout.Token).AsTask().GetAwaiter().GetResult();
            return answer.AsSpan().SequenceEqual(HandOverWire.Opened) ? HandOverOutcome.Opened
                : answer.AsSpan().SequenceEqual(HandOverWire.Declined) ? HandOverOutcome.Declined
                : HandOverOutcome.NoAnswer;
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or EndOfStreamException or SocketException)
        {
            return HandOverOutcome.NoAnswer;
        }
    }

    /// <summary>
    /// A deadline already passed gives 0, never a negative wait, which Connect would reject or, at
    /// -1, take as endless.
    /// </summary>
    private static int Left(DateTime deadlineUtc, int cap = int.MaxValue) =>
        (int)Math.Clamp((deadlineUtc - DateTime.UtcNow).TotalMilliseconds, 0, cap);
}
