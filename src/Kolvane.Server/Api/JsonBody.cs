using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.Features;

namespace Kolvane.Server.Api;

/// <summary>Reads a request body as one JSON object, refusing it before it grows past the endpoint's bound.</summary>
public static class JsonBody
{
    /// <summary>Enough for every small auth record.</summary>
    public const int SmallLimit = 64 * 1024;

    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext context, int limit, JsonTypeInfo<T> type)
        where T : class
    {
        var request = context.Request;
        if (request.ContentLength > limit)
        {
            return (null, ApiErrors.TooLarge("Request body too large"));
        }

        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = limit;
        }

        var buffer = new ArrayBufferWriter<byte>(Math.Min(limit, 16 * 1024));
        try
        {
            while (true)
            {
                var memory = buffer.GetMemory(8192);
                var read = await request.Body.ReadAsync(memory, context.RequestAborted);
                if (read == 0)
                {
                    break;
                }

                buffer.Advance(read);
                if (buffer.WrittenCount > limit)
                {
                    return (null, ApiErrors.TooLarge("Request body too large"));
                }
            }
        }
        catch (BadHttpRequestException ex)
        {
            // Past the size bound, or a body whose framing is broken (a bad chunk): the client's fault, not ours.
            return (null, ex.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? ApiErrors.TooLarge("Request body too large")
                : ApiErrors.Detail(ex.StatusCode, "Request body could not be read"));
        }

        return Parse(buffer.WrittenSpan, type);
    }

    private static (T? Value, IResult? Error) Parse<T>(ReadOnlySpan<byte> body, JsonTypeInfo<T> type)
        where T : class
    {
        var reader = new Utf8JsonReader(body);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return (null, ApiErrors.BadRequest("Request body must be a JSON object"));
            }

            var value = JsonSerializer.Deserialize(body, type);
            return value is null ? (null, ApiErrors.BadRequest("Request body must be a JSON object")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, ApiErrors.BadRequest("Malformed JSON body"));
        }
    }
}
