using System.Text;
using System.Text.Json;

namespace Kolvane.Core.Store;

/// <summary>
/// Feeds a string to a <see cref="Utf8JsonReader"/> in UTF-8 chunks, so a text that the guards refuse early
/// is never encoded as a whole. The buffer grows only when a single token is larger than it.
/// </summary>
internal sealed class Utf8ChunkFeed
{
    private const int ChunkBytes = 64 * 1024;
    private const int MinFreeBytes = 16;

    private readonly string text;
    private readonly Encoder encoder = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetEncoder();
    private readonly JsonReaderOptions options;
    private byte[] buffer;
    private int filled;
    private int charsEncoded;
    private bool final;

    public Utf8ChunkFeed(string text, JsonReaderOptions options)
    {
        this.text = text;
        this.options = options;
        buffer = new byte[Math.Min(ChunkBytes, Math.Max(MinFreeBytes, Encoding.UTF8.GetMaxByteCount(text.Length)))];
    }

    public Utf8JsonReader Start()
    {
        Fill(0);
        return new Utf8JsonReader(buffer.AsSpan(0, filled), final, new JsonReaderState(options));
    }

    /// <summary>Reads the next token, pulling more text in as the reader asks for it; false at the true end.</summary>
    public bool Read(ref Utf8JsonReader reader)
    {
        while (!reader.Read())
        {
            if (final)
            {
                return false;
            }
            var consumed = (int)reader.BytesConsumed;
            var state = reader.CurrentState;
            var leftover = filled - consumed;
            Array.Copy(buffer, consumed, buffer, 0, leftover);
            if (buffer.Length - leftover < MinFreeBytes || leftover > buffer.Length / 2)
            {
                Array.Resize(ref buffer, buffer.Length * 2);
            }
            Fill(leftover);
            reader = new Utf8JsonReader(buffer.AsSpan(0, filled), final, state);
        }
        return true;
    }

    private void Fill(int start)
    {
        // No flush mid-text: a surrogate pair split across chunks must stay one character.
        encoder.Convert(text.AsSpan(charsEncoded), buffer.AsSpan(start), flush: false, out var charsUsed, out var bytesUsed, out _);
        charsEncoded += charsUsed;
        filled = start + bytesUsed;
        if (charsEncoded == text.Length)
        {
            encoder.Convert(ReadOnlySpan<char>.Empty, buffer.AsSpan(filled), flush: true, out _, out var flushed, out var done);
            filled += flushed;
            final = done;
        }
    }
}
