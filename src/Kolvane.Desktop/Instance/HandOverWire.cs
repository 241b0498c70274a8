using System.Buffers.Binary;
using System.Text;

namespace Kolvane.Desktop.Instance;

/// <summary>
/// What a second start sends and what the running game answers. A request is "KVH1", how many milliseconds the
/// sender still waits for the answer, the argument's length in bytes, then the argument in UTF-8 (none: only
/// bring the window forward). The answer is "OK" (opened, or kept for the end of the start-up) or "NO" (the game
/// cannot take it now); no answer means the game did not take it in time.
/// </summary>
internal static class HandOverWire
{
    /// <summary>Longer than any argument a command line can carry; a longer request is refused unread.</summary>
    public const int MaxArgumentBytes = 1024 * 1024;

    public static ReadOnlySpan<byte> Magic => "KVH1"u8;

    public static ReadOnlySpan<byte> Opened => "OK"u8;

    public static ReadOnlySpan<byte> Declined => "NO"u8;

    public static byte[] Request(string? argument, int waitMilliseconds)
    {
        var text = Encoding.UTF8.GetBytes(argument ?? "");
        var request = new byte[12 + text.Length];
        Magic.CopyTo(request);
        BinaryPrimitives.WriteInt32LittleEndian(request.AsSpan(4), waitMilliseconds);
        BinaryPrimitives.WriteInt32LittleEndian(request.AsSpan(8), text.Length);
        text.CopyTo(request, 12);
        return request;
    }

    /// <summary>The argument (null when none) and the sender's wait; throws <see cref="InvalidDataException"/> on a malformed request.</summary>
    public static async Task<(string? Argument, int WaitMilliseconds)> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var header = new byte[12];
        await stream.ReadExactlyAsync(header, token);
        if (!header.AsSpan(0, 4).SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a hand-over request");
        }

        var wait = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4));
        var length = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(8));
        if (length < 0 || length > MaxArgumentBytes)
        {
            throw new InvalidDataException($"an argument of {length} bytes");
        }

        var text = new byte[length];
        await stream.ReadExactlyAsync(text, token);
        string argument;
        try
        {
            argument = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("an argument that is not UTF-8");
        }

        return (argument.Length == 0 ? null : argument, Math.Max(0, wait));
    }
}
