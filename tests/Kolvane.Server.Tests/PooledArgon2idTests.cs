/*
 * Holds PooledArgon2id, which keeps its working memory between calls, to the results of two
 * independent Argon2id implementations. One test compares outputs over varied sizes and repeats
 * each hash on reused memory; the other runs many hashes in parallel and compares them with
 * results computed one at a time.
 */
using System.Security.Cryptography;
using System.Text;
using Kolvane.Server.Security;
using NSec.Cryptography;

namespace Kolvane.Server.Tests;

public sealed class PooledArgon2idTests
{
    /// <summary>
    /// 8 KiB is the least Argon2 allows for one lane. 1031 is no multiple of four, so the algorithm
    /// fills only 1028 blocks while still hashing the requested 1031 into its start value. The
    /// 300-byte password spans several 128-byte BLAKE2b blocks.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 32, 1, 16)]
    [InlineData(64, 1, 32, 16, 16)]
    [InlineData(100, 3, 40, 1, 8)]
    [InlineData(256, 2, 64, 300, 24)]
    [InlineData(1031, 2, 32, 12, 16)]
    [InlineData(19456, 2, 32, 16, 16)]
    public void It_computes_what_libsodium_and_the_managed_library_compute(int memoryKiB, int passes, int tagBytes, int passwordLength, int saltLength)
    {
        var password = RandomNumberGenerator.GetBytes(passwordLength);
        var salt = RandomNumberGenerator.GetBytes(saltLength);

        var pooled = PooledArgon2id.Hash(password, salt, memoryKiB, passes, tagBytes);
        // Twice: the second hash runs on the kept memory the first one left.
        var again = PooledArgon2id.Hash(password, salt, memoryKiB, passes, tagBytes);

        using var managed = new Konscious.Security.Cryptography.Argon2id(password)
        {
            Salt = salt,
            MemorySize = memoryKiB,
            Iterations = passes,
            DegreeOfParallelism = 1,
        };
        // Compared as hex so that a mismatch prints readable values.
        Assert.Equal(Convert.ToHexString(managed.GetBytes(tagBytes)), Convert.ToHexString(pooled));
        Assert.Equal(pooled, again);
        // libsodium accepts only 16-byte salts, so the rows with 8 and 24 bytes rest on the
        // managed library alone.
        if (saltLength == 16)
        {
            var parameters = new Argon2Parameters { DegreeOfParallelism = 1, MemorySize = memoryKiB, NumberOfPasses = passes };
            Assert.Equal(PasswordBasedKeyDerivationAlgorithm.Argon2id(in parameters).DeriveBytes(password, salt, tagBytes), pooled);
        }
    }

    [Fact]
    public void Hashes_running_at_once_on_kept_memory_do_not_disturb_each_other()
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        // Computed one after another, before any parallel work, so these values cannot suffer from
        // shared memory.
        var expected = Enumerable.Range(0, 8).Select(i => PooledArgon2id.Hash(Encoding.UTF8.GetBytes($"password {i}"), salt, 512, 2, 32)).ToArray();

        var results = new byte[64][];
        // Eight different passwords take turns, so neighbouring hashes differ and mixed-up memory
        // would change a result. Each iteration writes only its own slot, which needs no lock.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            results[i] = PooledArgon2id.Hash(Encoding.UTF8.GetBytes($"password {i % 8}"), salt, 512, 2, 32));

        for (var i = 0; i < 64; i++)
        {
            // Slot 13, for example, hashed password 5 and must equal expected[5].
            Assert.Equal(expected[i % 8], results[i]);
        }
    }
}
