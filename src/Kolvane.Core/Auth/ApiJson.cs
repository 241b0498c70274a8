using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kolvane.Core.Auth;

/// <summary>The server's wire format: compact objects written in field order, read by key with empty defaults.</summary>
internal static class ApiJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Blobs are sent inside strings; escaping only what JSON requires keeps them near their own size.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static string Write(Action<Utf8JsonWriter> fields)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Runs <paramref name="read"/> over the object's members; false when the text is not one JSON object.</summary>
    public static bool TryRead(string? json, Action<JsonElement> read)
    {
        if (string.IsNullOrEmpty(json))
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            read(doc.RootElement);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The record <paramref name="make"/> builds from the object; null when the text is not one JSON object.</summary>
    public static T? Read<T>(string? json, Func<JsonElement, T> make)
        where T : class
    {
        T? r = null;
        TryRead(json, o => r = make(o));
        return r;
    }

    public static string? Text(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static bool Flag(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    public static int Int(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;
}
