namespace Kolvane.Server.Hosting;

/// <summary>Argon2id cost for new hashes; stored hashes keep the cost they were made with.</summary>
public sealed class PasswordHashingOptions
{
    public int MemoryKiB { get; set; } = 19456;

    public int Iterations { get; set; } = 2;

    public int Parallelism { get; set; } = 1;
}
