using System.Collections.Concurrent;

namespace Kolvane.Server.Api;

/// <summary>
/// Bounds how many large request bodies are read at once. Each may hold megabytes while it is read; the
/// others wait unread in their connections, which costs the server little. Each slot keeps its read buffer
/// for the next body, so even a stream of the costliest bodies uses a bounded, reused amount of memory.
/// </summary>
public sealed class LargeBodyGate
{
    /// <summary>Bodies of at most this many bytes, declared, pass without waiting: every ordinary write is smaller.</summary>
    public const int SmallBody = 256 * 1024;

    public const int Slots = 8;

    private static readonly TimeSpan longestWait = TimeSpan.FromSeconds(30);

    private readonly SemaphoreSlim slots = new(Slots, Slots);
    private readonly ConcurrentBag<BodyBuffer> buffers = [];

    /// <summary>A slot and a buffer for this request's body (a fresh small buffer when it needs no slot); not entered after waiting too long.</summary>
    public async ValueTask<(bool Entered, Slot Slot)> EnterAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (request.ContentLength <= SmallBody)
        {
            return (true, new Slot(null, new BodyBuffer()));
        }

        if (!await slots.WaitAsync(longestWait, cancellationToken))
        {
            return (false, default);
        }

        return (true, new Slot(this, buffers.TryTake(out var kept) ? kept : new BodyBuffer()));
    }

    public readonly struct Slot(LargeBodyGate? gate, BodyBuffer? buffer) : IDisposable
    {
        public BodyBuffer Buffer => buffer!;

        public void Dispose()
        {
            // Only a slot taken from the gate has a gate; a default one (not entered) has no buffer either.
            if (gate is not null && buffer is not null)
            {
                gate.buffers.Add(buffer);
                gate.slots.Release();
            }
        }
    }
}

/// <summary>A read buffer that grows by doubling up to what one body may need at once.</summary>
public sealed class BodyBuffer
{
    public const int Chunk = 16 * 1024;

    public byte[] Bytes { get; private set; } = new byte[Chunk];

    /// <summary>Keeps <paramref name="length"/> bytes from <paramref name="start"/> at the front, with at least a chunk free behind them.</summary>
    public void Compact(int start, int length, int largest)
    {
        var bytes = Bytes;
        if (length + Chunk > bytes.Length)
        {
            bytes = new byte[Math.Min(Math.Max(bytes.Length * 2, length + Chunk), largest)];
        }

        System.Buffer.BlockCopy(Bytes, start, bytes, 0, length);
        Bytes = bytes;
    }
}
