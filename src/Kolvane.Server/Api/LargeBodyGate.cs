namespace Kolvane.Server.Api;

/// <summary>
/// Bounds how many large request bodies are read at once. Each may hold megabytes while it is read; the
/// others wait unread in their connections, which costs the server little.
/// </summary>
public sealed class LargeBodyGate
{
    /// <summary>Bodies of at most this many bytes, declared, pass without waiting: every ordinary write is smaller.</summary>
    public const int SmallBody = 256 * 1024;

    public const int Slots = 8;

    private static readonly TimeSpan longestWait = TimeSpan.FromSeconds(30);

    private readonly SemaphoreSlim slots = new(Slots, Slots);

    /// <summary>A slot for this request's body, none when it needs none; false after waiting too long.</summary>
    public async ValueTask<(bool Entered, Releaser Slot)> EnterAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (request.ContentLength <= SmallBody)
        {
            return (true, default);
        }

        if (!await slots.WaitAsync(longestWait, cancellationToken))
        {
            return (false, default);
        }

        return (true, new Releaser(slots));
    }

    public readonly struct Releaser(SemaphoreSlim? semaphore) : IDisposable
    {
        public void Dispose() => semaphore?.Release();
    }
}
