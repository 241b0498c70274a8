using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kolvane.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Kolvane.Server.Security;

/// <summary>
/// Argon2id hashes in the usual "$argon2id$v=19$m=..,t=..,p=..$salt$hash" form, so that each stored hash
/// carries the cost it was made with and the cost for new hashes can be raised later.
/// </summary>
public sealed class PasswordHasher
{
    private const int saltBytes = 16;
    private const int hashBytes = 32;

    private readonly PasswordHashingOptions options;
    /// <summary>
    /// Hashing and checking draw on the same slots. The bound holds per instance, so it covers the
    /// whole process only while one instance is shared.
    /// </summary>
    private readonly SemaphoreSlim gate;
    private readonly Lazy<string> decoy;

    public PasswordHasher(IOptions<PasswordHashingOptions> options)
    {
        this.options = options.Value;
        // Each slot keeps its memory cost (19 MiB) for reuse. Argon2 is bound by memory bandwidth: measured on a
        // busy 15-core machine, 7 at once gave about 170 hashes/s and 15 about 240/s for twice the memory. Half
        // the cores, at most eight, unless configured.
        var slots = this.options.Concurrency > 0 ? this.options.Concurrency : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        gate = new SemaphoreSlim(Math.Max(1, slots));
        decoy = new Lazy<string>(() => HashCore("decoy password for unknown users", this.options.MemoryKiB, this.options.Iterations, this.options.Parallelism));
    }

    public async Task<string> HashAsync(string password)
    {
        await EnterAsync();
        try
        {
            return await Task.Run(() => HashCore(password, options.MemoryKiB, options.Iterations, options.Parallelism));
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Checks a password; with no stored hash it spends the same work on a decoy and answers false.</summary>
    public async Task<bool> VerifyAsync(string password, string? storedHash)
    {
        var target = storedHash ?? decoy.Value;
        // Argon2 takes no empty input; no stored password is empty, but the work is spent all the same.
        var candidate = password.Length == 0 ? "\0" : password;
        await EnterAsync();
        try
        {
            var matches = await Task.Run(() => VerifyCore(candidate, target));
            return matches && storedHash is not null && password.Length > 0;
        }
        finally
        {
            gate.Release();
        }
    }

    // Past the time-out the request is answered 503 at once rather than after the client has given up.
    private async Task EnterAsync()
    {
        var wait = options.QueueTimeout > TimeSpan.Zero ? options.QueueTimeout : TimeSpan.FromSeconds(20);
        if (!await gate.WaitAsync(wait))
        {
            throw new HashingBusyException();
        }
    }

    /// <summary>True when the stored hash was made with a lower cost than new hashes get.</summary>
    public bool NeedsRehash(string storedHash) =>
        !TryParse(storedHash, out var m, out var t, out var p, out _, out _)
        || m < options.MemoryKiB || t < options.Iterations || p != options.Parallelism;

    private static string HashCore(string password, int memoryKiB, int iterations, int parallelism)
    {
        // A fresh salt makes equal passwords give different strings, so stored hashes cannot be
        // compared as text.
        var salt = RandomNumberGenerator.GetBytes(saltBytes);
        var hash = Compute(password, salt, memoryKiB, iterations, parallelism, hashBytes);
        return string.Create(CultureInfo.InvariantCulture,
            $"$argon2id$v=19$m={memoryKiB},t={iterations},p={parallelism}${Encode(salt)}${Encode(hash)}");
    }

    private static bool VerifyCore(string password, string storedHash)
    {
        if (!TryParse(storedHash, out var m, out var t, out var p, out var salt, out var expected))
        {
            return false;
        }

        // Asking for as many bytes as the stored hash has keeps hashes of other lengths
        // verifiable; FixedTimeEquals answers false at once when lengths differ.
        var actual = Compute(password, salt, m, t, p, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private static byte[] Compute(string password, byte[] salt, int memoryKiB, int iterations, int parallelism, int length)
    {
        var bytes = Encoding.UTF8.GetBytes(password);
        // What this server makes (one lane, 32-byte tags) runs on kept memory; other stored forms on the
        // managed library, which computes the same function.
        if (PooledArgon2id.Supports(parallelism, length, memoryKiB))
        {
            return PooledArgon2id.Hash(bytes, salt, memoryKiB, iterations, length);
        }

        using var argon = new Konscious.Security.Cryptography.Argon2id(bytes)
        {
            Salt = salt,
            MemorySize = memoryKiB,
            Iterations = iterations,
            DegreeOfParallelism = parallelism,
        };
        return argon.GetBytes(length);
    }

    /// <summary>
    /// Splitting "$argon2id$v=19$m=65536,t=3,p=1$salt$hash" at '$' gives six parts, the first empty
    /// because the text starts with the separator. On false the out values may be partly filled, so
    /// callers must ignore them.
    /// </summary>
    internal static bool TryParse(string text, out int memoryKiB, out int iterations, out int parallelism, out byte[] salt, out byte[] hash)
    {
        memoryKiB = iterations = parallelism = 0;
        salt = hash = [];
        var parts = text.Split('$');
        if (parts.Length != 6 || parts[0].Length != 0 || parts[1] != "argon2id" || parts[2] != "v=19")
        {
            return false;
        }

        foreach (var pair in parts[3].Split(','))
        {
            var kv = pair.Split('=');
            // NumberStyles.None takes digits only, so signs, blanks and numbers too large for an
            // int are refused.
            if (kv.Length != 2 || !int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
            {
                return false;
            }

            switch (kv[0])
            {
                case "m": memoryKiB = value; break;
                case "t": iterations = value; break;
                case "p": parallelism = value; break;
                default: return false;
            }
        }

        // Zero was refused in the loop, so a zero here means the key never appeared: "m=65536,t=3"
        // fails for want of p.
        if (memoryKiB == 0 || iterations == 0 || parallelism == 0 || !TryDecode(parts[4], out salt) || !TryDecode(parts[5], out hash))
        {
            return false;
        }

        // A very short hash could be matched by chance, so it counts as malformed. New hashes,
        // with 16 and 32 bytes, lie well above both floors.
        return salt.Length >= 8 && hash.Length >= 16;
    }

    private static string Encode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=');

    private static bool TryDecode(string text, out byte[] bytes)
    {
        // Restores the padding that Encode strips. A 16-byte salt is 22 characters and gets two
        // '='; a 32-byte hash is 43 and gets one. The outer remainder turns 4 into 0 when nothing
        // is missing.
        var padded = text.PadRight(text.Length + ((4 - (text.Length % 4)) % 4), '=');
        // Four characters decode to at most three bytes, so this buffer is always large enough and
        // is cut to the written length below.
        bytes = new byte[padded.Length];
        if (Convert.TryFromBase64String(padded, bytes, out var written))
        {
            bytes = bytes[..written];
            return true;
        }

        bytes = [];
        return false;
    }
}
