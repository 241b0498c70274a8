/*
 * Computes Argon2id tags over pooled arrays of 64-bit words. Hash rents an array, seeds its first
 * two blocks from InitialHash through VariableHash, runs FillSegment over the four slices of each
 * pass in order, and condenses the last block into the tag. FillSegment chooses an earlier block
 * with ReferenceIndex and mixes it with the previous one in FillBlock, which is built on Round and
 * G. The pools are the shared state; a rented array belongs to one hash until Return puts it back.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using NSec.Cryptography;

namespace Kolvane.Server.Security;

/// <summary>
/// Argon2id (version 0x13, one lane) on memory that is kept and reused from hash to hash. Both libraries at
/// hand take fresh memory for every hash: the managed one left it to the collector, which let the process grow
/// by gigabytes, and libsodium maps and unmaps it, whose page faults halved the hashes per second of many at
/// once. Reused memory is committed once and never faults again; <see cref="ReleaseIdle"/> hands it back when
/// the server goes quiet. Blake2b, for the first and last steps, comes from libsodium.
/// </summary>
public static class PooledArgon2id
{
    /// <summary>
    /// A block is 1024 bytes, held as 128 words, so block n starts at word n * 128 of the array.
    /// </summary>
    private const int blockWords = 128;
    private const int syncPoints = 4;
    private const int version = 0x13;
    private const int typeId = 2;

    /// <summary>
    /// Keyed by block count, so an array taken from a bag has exactly the length the hash needs,
    /// and hashes of different memory cost do not share arrays.
    /// </summary>
    private static readonly ConcurrentDictionary<int, ConcurrentBag<ulong[]>> pools = new();

    /// <summary>True for what this code computes: one lane and tags of 32 to 64 bytes.</summary>
    public static bool Supports(int parallelism, int tagBytes, int memoryKiB) =>
        parallelism == 1 && tagBytes is >= 32 and <= 64 && memoryKiB >= 8;

    public static byte[] Hash(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, int memoryKiB, int iterations, int tagBytes)
    {
        // The 8 KiB minimum gives segments of two blocks, which the two seeded blocks fill exactly
        // in the first slice.
        if (!Supports(1, tagBytes, memoryKiB) || iterations < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(memoryKiB), "unsupported Argon2id parameters");
        }

        // One lane: the block count is the memory cost rounded down to whole segments.
        var blocks = memoryKiB / syncPoints * syncPoints;
        // For a memoryKiB of 67, blocks is 64 and segment 16; InitialHash still receives 67,
        // because the tag depends on the cost as asked for.
        var segment = blocks / syncPoints;
        var memory = Rent(blocks);
        try
        {
            // The 64-byte initial hash is followed by two 4-byte numbers, the block index and the
            // lane, which is 0 here.
            Span<byte> h0 = stackalloc byte[72];
            InitialHash(password, salt, memoryKiB, iterations, tagBytes, h0[..64]);
            Span<byte> blockBytes = stackalloc byte[1024];
            for (var i = 0; i < 2; i++)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(h0[64..], (uint)i);
                BinaryPrimitives.WriteUInt32LittleEndian(h0[68..], 0);
                VariableHash(h0, blockBytes);
                Load(blockBytes, memory.AsSpan(i * blockWords, blockWords));
            }

            // Allocated once outside the loops, since stack memory is only given back when the
            // method returns.
            Span<ulong> scratch = stackalloc ulong[blockWords * 4];
            for (var pass = 0; pass < iterations; pass++)
            {
                // The order is fixed: each segment reads blocks that the segments before it left
                // behind.
                for (var slice = 0; slice < syncPoints; slice++)
                {
                    FillSegment(memory, blocks, segment, iterations, pass, slice, scratch);
                }
            }

            // With one lane the last block is already the final one; there are no other lanes to
            // XOR into it.
            Store(memory.AsSpan((blocks - 1) * blockWords, blockWords), blockBytes);
            var tag = new byte[tagBytes];
            VariableHash(blockBytes, tag);
            return tag;
        }
        finally
        {
            Return(blocks, memory);
        }
    }

    /// <summary>Forgets the kept memory, for the collector to take back.</summary>
    public static void ReleaseIdle()
    {
        // Only arrays lying in the bags are dropped. A running hash keeps its own and returns it
        // to the bag afterwards.
        foreach (var pool in pools.Values)
        {
            while (pool.TryTake(out _))
            {
            }
        }
    }

    /// <summary>
    /// Does not wait for an array: when the bag is missing or empty a new one is made, so hashes
    /// running at once each get their own.
    /// </summary>
    private static ulong[] Rent(int blocks) =>
        pools.TryGetValue(blocks, out var pool) && pool.TryTake(out var memory) ? memory : new ulong[blocks * blockWords];

    // Every block is written before it is read, so a kept array needs no clearing between hashes.
    private static void Return(int blocks, ulong[] memory) => pools.GetOrAdd(blocks, _ => []).Add(memory);

    /// <summary>
    /// Password and salt are each preceded by their length, so moving a byte from one to the other
    /// changes the hash. Field order and the little-endian 4-byte numbers are set by Argon2; any
    /// change alters every tag.
    /// </summary>
    private static void InitialHash(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, int memoryKiB, int iterations, int tagBytes, Span<byte> into)
    {
        IncrementalHash.Initialize(HashAlgorithm.Blake2b_512, out var state);
        // This is the lane count.
        Add(ref state, 1);
        Add(ref state, tagBytes);
        Add(ref state, memoryKiB);
        Add(ref state, iterations);
        Add(ref state, version);
        Add(ref state, typeId);
        Add(ref state, password.Length);
        IncrementalHash.Update(ref state, password);
        Add(ref state, salt.Length);
        IncrementalHash.Update(ref state, salt);
        // Zero lengths for Argon2's optional secret and associated data, which must be hashed even
        // when absent.
        Add(ref state, 0);
        Add(ref state, 0);
        IncrementalHash.Finalize(ref state, into);
    }

    /// <summary>
    /// The state is a struct and goes by reference; passed by value, the update would be lost in a
    /// copy.
    /// </summary>
    private static void Add(ref IncrementalHash state, int value)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(word, value);
        IncrementalHash.Update(ref state, word);
    }

    /// <summary>Blake2b stretched to any length of at least 32 bytes (H' of the Argon2 paper).</summary>
    private static void VariableHash(ReadOnlySpan<byte> input, Span<byte> output)
    {
        // The output length is hashed first, so a 32-byte result is not just the start of a
        // 64-byte one.
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, output.Length);
        if (output.Length <= 64)
        {
            IncrementalHash.Initialize(new Blake2b(output.Length), out var direct);
            IncrementalHash.Update(ref direct, length);
            IncrementalHash.Update(ref direct, input);
            IncrementalHash.Finalize(ref direct, output);
            return;
        }

        Span<byte> v = stackalloc byte[64];
        IncrementalHash.Initialize(HashAlgorithm.Blake2b_512, out var state);
        IncrementalHash.Update(ref state, length);
        IncrementalHash.Update(ref state, input);
        IncrementalHash.Finalize(ref state, v);
        var written = 0;
        v[..32].CopyTo(output);
        written += 32;
        // For 1024 bytes, 32 are written above and 29 turns here add 928, leaving 64 for the last
        // hash. The loop stops with 33 to 64 bytes left, a length one Blake2b can produce.
        while (output.Length - written > 64)
        {
            HashAlgorithm.Blake2b_512.Hash(v, v);
            v[..32].CopyTo(output[written..]);
            written += 32;
        }

        new Blake2b(output.Length - written).Hash(v, output[written..]);
    }

    private static void FillSegment(ulong[] memory, int blocks, int segment, int passes, int pass, int slice, Span<ulong> scratch)
    {
        var zero = scratch[..blockWords];
        var input = scratch.Slice(blockWords, blockWords);
        var addresses = scratch.Slice(blockWords * 2, blockWords);
        var work = scratch.Slice(blockWords * 3, blockWords);
        // In the first half of the first pass the references come from a counter, so memory access
        // does not depend on the password; later they come from block contents.
        var independent = pass == 0 && slice < syncPoints / 2;
        // Blocks 0 and 1 were seeded by Hash and must not be overwritten in the first pass.
        var start = pass == 0 && slice == 0 ? 2 : 0;
        if (independent)
        {
            zero.Clear();
            input.Clear();
            input[0] = (ulong)pass;
            input[1] = 0;
            input[2] = (ulong)slice;
            input[3] = (ulong)blocks;
            input[4] = (ulong)passes;
            input[5] = typeId;
            // The loop makes addresses when i is a multiple of 128, which a start at 2 would miss,
            // so the first batch is made here.
            if (start == 2)
            {
                NextAddresses(zero, input, addresses, work);
            }
        }

        var current = (slice * segment) + start;
        // Block 0 is only computed in later passes, where its predecessor is the last block of the
        // pass before.
        var previous = current == 0 ? blocks - 1 : current - 1;
        for (var i = start; i < segment; i++, current++, previous++)
        {
            // After block 0, previous has stepped from blocks - 1 to blocks, past the end; this
            // brings it back to 0.
            if (current % blocks == 1)
            {
                previous = current - 1;
            }

            ulong random;
            if (independent)
            {
                if (i % blockWords == 0)
                {
                    NextAddresses(zero, input, addresses, work);
                }

                random = addresses[i % blockWords];
            }
            else
            {
                random = memory[previous * blockWords];
            }

            // Only the low 32 bits are used; Argon2 picks the lane with the high ones, and there
            // is one lane.
            var reference = ReferenceIndex(pass, slice, i, segment, blocks, (uint)random);
            // Later passes XOR the result into the block's old content, while the first pass
            // overwrites it unread.
            FillBlock(memory.AsSpan(previous * blockWords, blockWords), memory.AsSpan(reference * blockWords, blockWords),
                memory.AsSpan(current * blockWords, blockWords), withXor: pass != 0, work);
        }
    }

    /// <summary>
    /// The counter rises before use, so the first batch is numbered 1. The second call may read and
    /// write addresses because FillBlock copies its inputs before it writes.
    /// </summary>
    private static void NextAddresses(Span<ulong> zero, Span<ulong> input, Span<ulong> addresses, Span<ulong> work)
    {
        input[6]++;
        FillBlock(zero, input, addresses, withXor: false, work);
        FillBlock(zero, addresses, addresses, withXor: false, work);
    }

    private static int ReferenceIndex(int pass, int slice, int index, int segment, int laneLength, uint random)
    {
        // One lane: the reference always lies in the same lane.
        long area = pass == 0
            ? (slice * segment) + index - 1
            : laneLength - segment + index - 1;
        // Squaring favours recent blocks. In pass 0 with segment 16, slice 1 and index 4, area is
        // 19: random 0 gives block 18, and 0x80000000 gives 19 - 1 - 4 = 14.
        ulong relative = random;
        relative = (relative * relative) >> 32;
        relative = (ulong)area - 1 - (((ulong)area * relative) >> 32);
        // In later passes the window opens at the segment after the current one, the oldest
        // content, and wraps round the lane. With 64 blocks, slice 1 starts at 32.
        ulong startAt = pass != 0 && slice != syncPoints - 1 ? (ulong)((slice + 1) * segment) : 0;
        return (int)((startAt + relative) % (ulong)laneLength);
    }

    private static void FillBlock(ReadOnlySpan<ulong> previous, ReadOnlySpan<ulong> reference, Span<ulong> next, bool withXor, Span<ulong> work)
    {
        Span<ulong> r = stackalloc ulong[blockWords];
        for (var i = 0; i < blockWords; i++)
        {
            r[i] = previous[i] ^ reference[i];
        }

        // Keeps the XOR of the inputs, since the rounds below change r and the result needs both.
        // work must therefore not overlap next.
        var keep = work;
        r.CopyTo(keep);
        if (withXor)
        {
            for (var i = 0; i < blockWords; i++)
            {
                keep[i] ^= next[i];
            }
        }

        // Treats the block as eight rows of 16 words and mixes each row.
        for (var i = 0; i < 8; i++)
        {
            var o = 16 * i;
            Round(ref r[o], ref r[o + 1], ref r[o + 2], ref r[o + 3], ref r[o + 4], ref r[o + 5], ref r[o + 6], ref r[o + 7],
                ref r[o + 8], ref r[o + 9], ref r[o + 10], ref r[o + 11], ref r[o + 12], ref r[o + 13], ref r[o + 14], ref r[o + 15]);
        }

        // Mixes the columns, taking two adjacent words from each row: i = 1 uses words 2, 3, 18,
        // 19 and so on to 114, 115.
        for (var i = 0; i < 8; i++)
        {
            var o = 2 * i;
            Round(ref r[o], ref r[o + 1], ref r[o + 16], ref r[o + 17], ref r[o + 32], ref r[o + 33], ref r[o + 48], ref r[o + 49],
                ref r[o + 64], ref r[o + 65], ref r[o + 80], ref r[o + 81], ref r[o + 96], ref r[o + 97], ref r[o + 112], ref r[o + 113]);
        }

        for (var i = 0; i < blockWords; i++)
        {
            next[i] = keep[i] ^ r[i];
        }
    }

    /// <summary>
    /// Views the 16 words as a 4 by 4 square: the first four calls mix its columns, the last four
    /// its diagonals.
    /// </summary>
    private static void Round(ref ulong v0, ref ulong v1, ref ulong v2, ref ulong v3, ref ulong v4, ref ulong v5, ref ulong v6, ref ulong v7,
        ref ulong v8, ref ulong v9, ref ulong v10, ref ulong v11, ref ulong v12, ref ulong v13, ref ulong v14, ref ulong v15)
    {
        G(ref v0, ref v4, ref v8, ref v12);
        G(ref v1, ref v5, ref v9, ref v13);
        G(ref v2, ref v6, ref v10, ref v14);
        G(ref v3, ref v7, ref v11, ref v15);
        G(ref v0, ref v5, ref v10, ref v15);
        G(ref v1, ref v6, ref v11, ref v12);
        G(ref v2, ref v7, ref v8, ref v13);
        G(ref v3, ref v4, ref v9, ref v14);
    }

    /// <summary>
    /// Blake2b's mixing step with twice the product of the low 32-bit halves added to each sum. The
    /// casts keep the product at 64 bits, and the sums must wrap, so this cannot run in a checked
    /// context.
    /// </summary>
    private static void G(ref ulong a, ref ulong b, ref ulong c, ref ulong d)
    {
        a = a + b + (2 * (ulong)(uint)a * (uint)b);
        d = BitOperations.RotateRight(d ^ a, 32);
        c = c + d + (2 * (ulong)(uint)c * (uint)d);
        b = BitOperations.RotateRight(b ^ c, 24);
        a = a + b + (2 * (ulong)(uint)a * (uint)b);
        d = BitOperations.RotateRight(d ^ a, 16);
        c = c + d + (2 * (ulong)(uint)c * (uint)d);
        b = BitOperations.RotateRight(b ^ c, 63);
    }

    /// <summary>
    /// Reads little-endian on every processor, so tags match across machines; Store is the exact
    /// reverse.
    /// </summary>
    private static void Load(ReadOnlySpan<byte> bytes, Span<ulong> words)
    {
        for (var i = 0; i < blockWords; i++)
        {
            words[i] = BinaryPrimitives.ReadUInt64LittleEndian(bytes[(i * 8)..]);
        }
    }

    private static void Store(ReadOnlySpan<ulong> words, Span<byte> bytes)
    {
        for (var i = 0; i < blockWords; i++)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(bytes[(i * 8)..], words[i]);
        }
    }
}
