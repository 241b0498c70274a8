namespace Kolvane.Server.Storage;

/// <summary>
/// SQLite takes one writer at a time and lets the others sleep and retry, which stretches waits to tens of
/// milliseconds under load. Queuing writers here instead keeps them in order and awake. PostgreSQL needs no gate.
/// </summary>
public sealed class WriteGate(bool serialize)
{
    private readonly SemaphoreSlim semaphore = new(1, 1);

    public async ValueTask<Releaser> EnterAsync()
    {
        if (!serialize)
        {
            return default;
        }

        await semaphore.WaitAsync();
        return new Releaser(semaphore);
    }

    public readonly struct Releaser(SemaphoreSlim? semaphore) : IDisposable
    {
        public void Dispose() => semaphore?.Release();
    }
}
