using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Kolvane.Server.Api;

/// <summary>Reads a request body as one JSON object, refusing it before it grows past the endpoint's bound.</summary>
public static class JsonBody
{
    /// <summary>Enough for every small auth record.</summary>
    public const int SmallLimit = 64 * 1024;

    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext context, int limit, JsonTypeInfo<T> type)
        where T : class
    {
        var refused = Precheck(context, limit);
        if (refused is not null)
        {
            return (null, refused);
        }

        var buffer = new ArrayBufferWriter<byte>(Math.Min(limit, 16 * 1024));
        try
        {
            while (true)
            {
                var memory = buffer.GetMemory(8192);
                var read = await context.Request.Body.ReadAsync(memory, context.RequestAborted);
                if (read == 0)
                {
                    break;
                }

                buffer.Advance(read);
                if (buffer.WrittenCount > limit)
                {
                    return (null, TooLarge());
                }
            }
        }
        catch (BadHttpRequestException ex)
        {
            return (null, Unreadable(ex));
        }

        return Parse(buffer.WrittenSpan, type);
    }

    /// <summary>
    /// What is refused before a byte of the body is read: a media type other than JSON (a web page can send
    /// text/plain or a form across sites without asking first; JSON it cannot), and a declared length past
    /// the bound. Also caps what the server will read, for bodies that declare no length.
    /// </summary>
    public static IResult? Precheck(HttpContext context, long limit)
    {
        var request = context.Request;
        if (!IsJson(request.ContentType))
        {
            return ApiErrors.Detail(StatusCodes.Status415UnsupportedMediaType, "Content-Type must be application/json");
        }

        if (request.ContentLength > limit)
        {
            return TooLarge();
        }

        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = limit;
        }

        return null;
    }

    /// <summary>application/json, alone or with a UTF-8 charset: the body is read as UTF-8 and nothing else.</summary>
    public static bool IsJson(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media)
            || !media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        foreach (var parameter in media.Parameters)
        {
            if (!parameter.Name.Equals("charset", StringComparison.OrdinalIgnoreCase)
                || !HeaderUtilities.RemoveQuotes(parameter.Value).Equals("utf-8", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    public static IResult TooLarge() => ApiErrors.TooLarge("Request body too large");

    /// <summary>Past the size bound, or a body whose framing is broken (a bad chunk): the client's fault, not ours.</summary>
    public static IResult Unreadable(BadHttpRequestException ex) =>
        ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? TooLarge() : ApiErrors.Detail(ex.StatusCode, "Request body could not be read");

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
