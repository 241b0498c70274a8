using System.Buffers;
using System.Text;
using System.Text.Json;
using Kolvane.Server.Accounts;

namespace Kolvane.Server.Api;

/// <summary>The two blobs of a preference write, decoded, and as the client escaped them.</summary>
public sealed record PrefsUpload(string GameSettings, string UserGames, byte[] EscapedGameSettings, byte[] EscapedUserGames);

/// <summary>
/// Reads the body of a preference write as it streams in, in one pass: each blob is unescaped and checked the
/// moment its text ends, and a text that is sure to pass the bound is refused before the rest of it arrives.
/// The server never holds more of a body than one blob's text.
/// </summary>
public static class PrefsBody
{
    // No text of a valid body is longer; a bit more room for the separators around it.
    private const int maxPendingBytes = PrefsBlob.MaxEscapedBytes + 64;

    private static readonly string[] names = ["game_settings", "user_games"];

    public static async Task<(PrefsUpload? Value, IResult? Error)> ReadAsync(HttpContext context, LargeBodyGate gate)
    {
        var refused = JsonBody.Precheck(context, PrefsBlob.MaxRequestBytes);
        if (refused is not null)
        {
            return (null, refused);
        }

        try
        {
            var (entered, slot) = await gate.EnterAsync(context.Request, context.RequestAborted);
            using (slot)
            {
                if (!entered)
                {
                    return (null, ApiErrors.Detail(StatusCodes.Status503ServiceUnavailable, "Server busy, try again later"));
                }

                return await ReadBodyAsync(context.Request.Body, slot.Buffer, context.RequestAborted);
            }
        }
        catch (BadHttpRequestException ex)
        {
            return (null, JsonBody.Unreadable(ex));
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody reads the answer.
            return (null, Results.Empty);
        }
    }

    private static async Task<(PrefsUpload? Value, IResult? Error)> ReadBodyAsync(Stream body, BodyBuffer buffer, CancellationToken cancellationToken)
    {
        var parser = new Parser();
        int start = 0, end = 0;
        while (true)
        {
            if (buffer.Bytes.Length - end < BodyBuffer.Chunk / 2)
            {
                buffer.Compact(start, end - start, maxPendingBytes + BodyBuffer.Chunk);
                end -= start;
                start = 0;
            }

            var read = await body.ReadAsync(buffer.Bytes.AsMemory(end), cancellationToken);
            var final = read == 0;
            end += read;
            var error = parser.Feed(buffer.Bytes.AsSpan(start, end - start), final, out var consumed);
            start += consumed;
            if (error is not null)
            {
                return (null, error);
            }

            if (final)
            {
                return parser.Finish();
            }
        }
    }

    /// <summary>The lowest number of bytes that the text still arriving unescapes to, counted as it arrives.</summary>
    private sealed class OpenText
    {
        private int scanned;
        private bool inside;
        private bool afterBackslash;
        private int hexLeft;

        public long Least { get; private set; }

        public void Reset()
        {
            scanned = 0;
            inside = false;
            afterBackslash = false;
            hexLeft = 0;
            Least = 0;
        }

        public void Scan(ReadOnlySpan<byte> pending)
        {
            for (; scanned < pending.Length; scanned++)
            {
                var b = pending[scanned];
                if (!inside)
                {
                    inside = b == (byte)'"';
                    Least = 0;
                }
                else if (hexLeft > 0)
                {
                    hexLeft--;
                }
                else if (afterBackslash)
                {
                    afterBackslash = false;
                    hexLeft = b == (byte)'u' ? 4 : 0;
                }
                else if (b == (byte)'"')
                {
                    inside = false;
                }
                else
                {
                    // An escape counts once, at its backslash: it unescapes to at least one byte.
                    Least++;
                    afterBackslash = b == (byte)'\\';
                }
            }
        }
    }

    private sealed class Parser
    {
        private readonly byte[]?[] decoded = new byte[]?[2];
        private readonly byte[]?[] escaped = new byte[]?[2];
        private readonly PrefsBlob.Verdict[] verdicts = new PrefsBlob.Verdict[2];
        private readonly OpenText open = new();
        private JsonReaderState state = new(new JsonReaderOptions { MaxDepth = 64 });
        private bool started;

        // The known field whose value comes next (0, 1), -1 for any other place.
        private int awaiting = -1;

        public IResult? Feed(ReadOnlySpan<byte> data, bool final, out int consumed)
        {
            consumed = 0;
            var reader = new Utf8JsonReader(data, final, state);
            try
            {
                while (reader.Read())
                {
                    var refused = Take(ref reader);
                    if (refused is not null)
                    {
                        return refused;
                    }
                }

                if (final && !started)
                {
                    return ApiErrors.BadRequest("Request body must be a JSON object");
                }
            }
            catch (JsonException)
            {
                return ApiErrors.BadRequest("Malformed JSON body");
            }
            catch (InvalidOperationException)
            {
                // A text that does not unescape to UTF-8 (a lone surrogate).
                return ApiErrors.BadRequest("Malformed JSON body");
            }

            consumed = (int)reader.BytesConsumed;
            state = reader.CurrentState;
            if (consumed > 0)
            {
                open.Reset();
            }

            var pending = data[consumed..];
            open.Scan(pending);
            if (open.Least > PrefsBlob.MaxBytes || pending.Length > maxPendingBytes)
            {
                return awaiting >= 0 ? BlobTooLarge(awaiting) : JsonBody.TooLarge();
            }

            return null;
        }

        public (PrefsUpload? Value, IResult? Error) Finish()
        {
            for (var i = 0; i < 2; i++)
            {
                if (decoded[i] is null || verdicts[i] != PrefsBlob.Verdict.Ok)
                {
                    return (null, ApiErrors.BadRequest($"{names[i]} must be a JSON object"));
                }
            }

            return (new PrefsUpload(Encoding.UTF8.GetString(decoded[0]!), Encoding.UTF8.GetString(decoded[1]!), escaped[0]!, escaped[1]!), null);
        }

        private static IResult BlobTooLarge(int field) => ApiErrors.TooLarge($"{names[field]} is larger than 1 MiB");

        private IResult? Take(ref Utf8JsonReader reader)
        {
            if (!started)
            {
                started = true;
                return reader.TokenType == JsonTokenType.StartObject ? null : ApiErrors.BadRequest("Request body must be a JSON object");
            }

            var field = awaiting;
            awaiting = -1;
            if (reader.CurrentDepth != 1 || reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                return null;
            }

            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                awaiting = reader.ValueTextEquals("game_settings"u8) ? 0 : reader.ValueTextEquals("user_games"u8) ? 1 : -1;
                return null;
            }

            if (field < 0)
            {
                return null;
            }

            // The last of repeated keys wins, as in any JSON reader.
            decoded[field] = escaped[field] = null;
            if (reader.TokenType != JsonTokenType.String)
            {
                return null;
            }

            var raw = reader.ValueSpan;
            // Unescaped into a rented buffer: only the two arrays kept are allocated, and a blob past the bound
            // is refused by the check before either is made.
            var rented = reader.ValueIsEscaped ? ArrayPool<byte>.Shared.Rent(raw.Length) : null;
            try
            {
                ReadOnlySpan<byte> text = rented is null ? raw : rented.AsSpan(0, reader.CopyString(rented));
                verdicts[field] = PrefsBlob.Check(text);
                if (verdicts[field] == PrefsBlob.Verdict.TooLarge)
                {
                    return BlobTooLarge(field);
                }

                escaped[field] = raw.ToArray();
                decoded[field] = rented is null ? escaped[field] : text.ToArray();
                return null;
            }
            finally
            {
                if (rented is not null)
                {
                    ArrayPool<byte>.Shared.Return(rented);
                }
            }
        }
    }
}
