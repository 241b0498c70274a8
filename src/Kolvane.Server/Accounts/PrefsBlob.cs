using System.Text.Json;

namespace Kolvane.Server.Accounts;

/// <summary>The two synchronised documents: each must be a JSON object of at most 1 MiB.</summary>
public static class PrefsBlob
{
    public const int MaxBytes = 1024 * 1024;

    /// <summary>
    /// JSON escaping makes a byte at most six (\u0001), so no text of a valid request is longer than this
    /// on the wire.
    /// </summary>
    public const int MaxEscapedBytes = 6 * MaxBytes;

    /// <summary>Bound for a whole request carrying two blobs: a body above this always holds a blob above the bound.</summary>
    public const int MaxRequestBytes = (2 * MaxEscapedBytes) + (64 * 1024);

    public enum Verdict
    {
        Ok,
        TooLarge,
        NotAnObject,
    }

    /// <summary>Checks a blob given as its UTF-8 bytes.</summary>
    public static Verdict Check(ReadOnlySpan<byte> blob)
    {
        if (blob.Length > MaxBytes)
        {
            return Verdict.TooLarge;
        }

        if (!System.Text.Unicode.Utf8.IsValid(blob))
        {
            return Verdict.NotAnObject;
        }

        // The games tree nests deeper than the reader's default of 64.
        var reader = new Utf8JsonReader(blob, new JsonReaderOptions { MaxDepth = 256 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return Verdict.NotAnObject;
            }

            reader.Skip();
            // Anything but white space after the object makes the reader throw.
            return reader.Read() ? Verdict.NotAnObject : Verdict.Ok;
        }
        catch (JsonException)
        {
            return Verdict.NotAnObject;
        }
    }
}
