using System.Text;

namespace Kolvane.Core.Exchange;

/// <summary>
/// The one bound on game texts from any source (launch files, the clipboard, the share folder, the tools): what a
/// share link may unpack to. Game texts are a few kilobytes, and reading one costs tens of bytes of memory per
/// character, so a longer text is refused before it is read any further.
/// </summary>
public static class GameTextBound
{
    public const int MaxChars = GameShareCodec.MaxGunzipBytes;

    public const char ByteOrderMark = '\uFEFF';

    public static bool Fits(string? text) => text is null || text.Length <= MaxChars;

    /// <summary>The file's text (a byte-order mark decides the encoding), or null when it is longer than the bound.</summary>
    public static string? ReadFile(string path, int maxChars = MaxChars)
    {
        using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
        return Read(reader, maxChars);
    }

    /// <summary>
    /// The reader's text, or null when it is longer than <paramref name="maxChars"/>; reading stops at the bound,
    /// so a device that never ends costs no more than the bound. A leading byte-order mark is dropped, as a file
    /// reader drops it: text piped from a file keeps the mark the file had.
    /// </summary>
    public static string? Read(TextReader reader, int maxChars = MaxChars)
    {
        var text = new StringBuilder();
        var buffer = new char[81920];
        var first = true;
        int read;
        while ((read = reader.ReadBlock(buffer, 0, buffer.Length)) > 0)
        {
            var start = first && buffer[0] == ByteOrderMark ? 1 : 0;
            first = false;
            if (text.Length + read - start > maxChars)
            {
                return null;
            }

            text.Append(buffer, start, read - start);
        }

        return text.ToString();
    }
}
