namespace Kolvane.Server.Hosting;

/// <summary>Argon2id cost for new hashes; stored hashes keep the cost they were made with.</summary>
public sealed class PasswordHashingOptions
{
    public int MemoryKiB { get; set; } = 19456;

    public int Iterations { get; set; } = 2;

    public int Parallelism { get; set; } = 1;

    /// <summary>Hashes computed at once, each holding its memory cost; 0 means half the processor cores, at most 8.</summary>
    public int Concurrency { get; set; }

    /// <summary>
    /// How long a login or registration waits for a free hashing slot before it is answered 503: under the
    /// game's own 30 s request limit, so the player hears "try again" rather than nothing.
    /// </summary>
    public TimeSpan QueueTimeout { get; set; } = TimeSpan.FromSeconds(20);
}
