using System.Buffers.Text;
using System.IO.Compression;
using System.Text;

namespace Kolvane.Core.Exchange;

/// <summary>
/// Turns a game's JSON into the "g" parameter of a share link and back, and digs that JSON out of whatever
/// a user pastes or the app is opened with.
/// </summary>
public static class GameShareCodec
{
    public const string GQueryParam = "g";
    public const int GzipThresholdBytes = 256;

    /// <summary>No site of its own until the release settings name one.</summary>
    public const string DefaultProductWebSiteBase = "";

    public const string SharePath = "/kolvane/play?" + GQueryParam + "=";

    /// <summary>A share link when no site is named: the installed game opens it, and no dead page is linked.</summary>
    public const string AppLinkPrefix = "kolvane:play?" + GQueryParam + "=";

    /// <summary>
    /// Most bytes a gzip parameter may unpack to. Game texts are a few kilobytes; the bound keeps a
    /// small hostile link from unpacking into gigabytes.
    /// </summary>
    public const int MaxGunzipBytes = 4 * 1024 * 1024;

    /// <summary>Origin of the product's web site (a release setting); empty when the release names none.</summary>
    public static string ProductWebSiteBase => ReleaseSettings.ProductWebSiteBase;

    /// <summary>Origin of the page share links land on (a release setting); empty: the product web site.</summary>
    public static string ShareLinkBase => ReleaseSettings.ShareLinkBase;

    /// <summary>What a share link starts with: the landing site's play page, else the product site's, else a kolvane: link.</summary>
    public static string ShareUrlPrefix =>
        ShareLinkBase.Length > 0 ? ShareLinkBase + SharePath
        : ProductWebSiteBase.Length > 0 ? ProductWebSiteBase + SharePath
        : AppLinkPrefix;

    public static string EncodeJsonToGParam(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            throw new ArgumentException("Empty JSON", nameof(json));
        }
        var bytes = Encoding.UTF8.GetBytes(json);
        if (bytes.Length > GzipThresholdBytes)
        {
            var packed = Gzip(bytes);
            if (packed.Length < bytes.Length)
            {
                bytes = packed;
            }
        }
        return Base64Url.EncodeToString(bytes);
    }

    public static string BuildShareUrl(string? json) => ShareUrlPrefix + EncodeJsonToGParam(json);

    public static string DecodeGParamToJson(string? gParam) => Encoding.UTF8.GetString(DecodeGParamToBytes(gParam));

    public static bool TryDecodeToJson(string? input, out string? json, out string? error)
    {
        json = null;
        error = null;
        if (string.IsNullOrWhiteSpace(input))
        {
            error = "empty";
            return false;
        }
        var text = input.Trim();
        if (text.StartsWith('{'))
        {
            json = text;
            return true;
        }
        var gParam = ExtractGParam(text);
        if (gParam is null)
        {
            error = "no_g_param";
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = DecodeGParamToBytes(gParam);
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }

        // Look at the first bytes before building a string, so a large non-JSON value costs no text copy.
        if (!MayStartWithBrace(bytes))
        {
            error = "invalid_decoded_json";
            return false;
        }
        var decoded = Encoding.UTF8.GetString(bytes);
        if (!decoded.AsSpan().TrimStart().StartsWith("{", StringComparison.Ordinal))
        {
            error = "invalid_decoded_json";
            return false;
        }
        json = decoded;
        return true;
    }

    public static string? ExtractGParam(string? input)
    {
        if (string.IsNullOrWhiteSpace(input))
        {
            return null;
        }
        var text = input.Trim();

        var question = text.IndexOf('?');
        if (question >= 0)
        {
            // Walk the pieces between "&" without splitting, so only the "g" value is ever copied.
            var start = question + 1;
            while (true)
            {
                var end = text.IndexOf('&', start);
                var piece = text.AsSpan(start, (end < 0 ? text.Length : end) - start);
                if (piece.StartsWith(GQueryParam + "=", StringComparison.Ordinal))
                {
                    var value = Uri.UnescapeDataString(piece[(GQueryParam.Length + 1)..].ToString());
                    if (value.Length > 0)
                    {
                        return value;
                    }
                    break;
                }
                if (end < 0)
                {
                    break;
                }
                start = end + 1;
            }
        }

        var lastEquals = text.LastIndexOf('=');
        if (lastEquals >= 0 && lastEquals < text.Length - 1)
        {
            return text[(lastEquals + 1)..];
        }

        if (!text.StartsWith("http", StringComparison.OrdinalIgnoreCase) && !text.StartsWith('{'))
        {
            return text;
        }
        return null;
    }

    private static byte[] DecodeGParamToBytes(string? gParam)
    {
        if (string.IsNullOrWhiteSpace(gParam))
        {
            throw new ArgumentException("Empty g param", nameof(gParam));
        }
        var value = gParam.AsSpan().Trim();
        var bytes = TryDecodeUrlAlphabet(value) ?? DecodeAnyAlphabet(value);
        return bytes.Length >= 2 && bytes[0] == 0x1F && bytes[1] == 0x8B ? Gunzip(bytes) : bytes;
    }

    /// <summary>The common case, decoded straight from the text; null when it needs the general path.</summary>
    private static byte[]? TryDecodeUrlAlphabet(ReadOnlySpan<char> value)
    {
        try
        {
            return Base64Url.DecodeFromChars(value);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Either alphabet: map to the standard one, restore the padding and decode.</summary>
    private static byte[] DecodeAnyAlphabet(ReadOnlySpan<char> value)
    {
        var padding = (value.Length % 4) switch
        {
            2 => 2,
            3 => 1,
            _ => 0,
        };
        // One buffer for the mapped and padded text instead of a string per replacement.
        var chars = new char[value.Length + padding];
        for (var i = 0; i < value.Length; i++)
        {
            chars[i] = value[i] switch
            {
                '-' => '+',
                '_' => '/',
                var c => c,
            };
        }
        chars.AsSpan(value.Length).Fill('=');
        return Convert.FromBase64CharArray(chars, 0, chars.Length);
    }

    private static byte[] Gzip(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(bytes);
        }
        return output.ToArray();
    }

    private static byte[] Gunzip(byte[] bytes)
    {
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > MaxGunzipBytes)
            {
                throw new InvalidDataException("Share data unpacks to more than " + MaxGunzipBytes + " bytes.");
            }
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    private static bool MayStartWithBrace(byte[] bytes)
    {
        foreach (var b in bytes)
        {
            if (b is (byte)' ' or (>= 0x09 and <= 0x0D))
            {
                continue;
            }
            // A byte from 0x80 up may begin a non-ASCII blank; the text check decides then.
            return b == (byte)'{' || b >= 0x80;
        }
        return false;
    }
}
