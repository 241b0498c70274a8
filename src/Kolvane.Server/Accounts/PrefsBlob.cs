using System.Text;
using System.Text.Json;

namespace Kolvane.Server.Accounts;

/// <summary>The two synchronised documents: each must be a JSON object of at most 1 MiB.</summary>
public static class PrefsBlob
{
    public const int MaxBytes = 1024 * 1024;

    /// <summary>
    /// Bound for a whole request carrying two blobs: JSON escaping makes a byte at most six, so a body above
    /// this always holds a blob above the bound.
    /// </summary>
    public const int MaxRequestBytes = (2 * 6 * MaxBytes) + (64 * 1024);

    public enum Verdict
    {
        Ok,
        TooLarge,
        NotAnObject,
    }

    public static Verdict Check(string? blob)
    {
        if (blob is null)
        {
            return Verdict.NotAnObject;
        }

        if (Encoding.UTF8.GetByteCount(blob) > MaxBytes)
        {
            return Verdict.TooLarge;
        }

        try
        {
            // The games tree nests deeper than the reader's default of 64.
            using var doc = JsonDocument.Parse(blob, new JsonDocumentOptions { MaxDepth = 256 });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Verdict.Ok : Verdict.NotAnObject;
        }
        catch (JsonException)
        {
            return Verdict.NotAnObject;
        }
    }
}
