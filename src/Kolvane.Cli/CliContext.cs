using System.CommandLine;
using System.Globalization;
using System.Text;
using Kolvane.Core.Exchange;

namespace Kolvane.Cli;

/// <summary>The streams a command reads and writes, so tests can run commands without a console.</summary>
public sealed record CliContext(TextReader Input, TextWriter Output, TextWriter Error)
{
    /// <summary>
    /// Reads the text a command was pointed at: a file path, or standard input for "-" or nothing; at most
    /// <paramref name="maxChars"/> (one game text unless told), and not a character past it. A byte-order mark is
    /// dropped from standard input as from a file.
    /// </summary>
    public string ReadSource(string? path, int maxChars = GameTextBound.MaxChars)
    {
        var stdin = path is null or "-";
        var text = stdin ? GameTextBound.Read(Input, maxChars) : GameTextBound.ReadFile(path!, maxChars);
        if (text is null)
        {
            throw new IOException(string.Format(CultureInfo.InvariantCulture,
                "{0} is longer than {1} characters, more than it can hold", stdin ? "the input" : path, maxChars));
        }

        // Said here, before a reader of game texts answers as if the clipboard had been pasted.
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new IOException(stdin ? "no input on stdin" : path + " is empty");
        }

        return text;
    }

    /// <summary>The optional FILE argument of the commands that read one text: a path, or "-" or nothing for standard input.</summary>
    public static Argument<string?> SourceArgument() => new("FILE")
    {
        Arity = ArgumentArity.ZeroOrOne,
        Description = "the file to read; - or nothing reads standard input",
    };

    /// <summary>
    /// Reads the source as <see cref="ReadSource"/> does; a source that cannot be opened (missing, a folder, no
    /// permission) or is too long is reported on the error stream instead, and the answer is false.
    /// </summary>
    public bool TryReadSource(string? path, out string text, int maxChars = GameTextBound.MaxChars)
    {
        try
        {
            text = ReadSource(path, maxChars);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error.WriteLine("kolvane-cli: " + ex.Message);
            text = "";
            return false;
        }
    }

    /// <summary>
    /// The source's lines one at a time, each at most one game text long; a longer line comes as null and is
    /// skipped to its end unread. Opening errors are raised at once, before the first line.
    /// </summary>
    public IEnumerable<string?> ReadLines(string? path)
    {
        var reader = path is null or "-" ? Input : new StreamReader(path, detectEncodingFromByteOrderMarks: true);
        return Lines(reader, ownsReader: !ReferenceEquals(reader, Input));
    }

    private static IEnumerable<string?> Lines(TextReader reader, bool ownsReader)
    {
        try
        {
            var line = new StringBuilder();
            var tooLong = false;
            var first = true;
            int c;
            while ((c = reader.Read()) >= 0)
            {
                if (first && c == GameTextBound.ByteOrderMark)
                {
                    first = false;
                    continue;
                }

                first = false;
                if (c == '\n')
                {
                    yield return tooLong ? null : line.ToString();
                    line.Clear();
                    tooLong = false;
                }
                else if (!tooLong && line.Length == GameTextBound.MaxChars)
                {
                    tooLong = true;
                    line.Clear();
                }
                else if (!tooLong)
                {
                    line.Append((char)c);
                }
            }

            if (tooLong || line.Length > 0)
            {
                yield return tooLong ? null : line.ToString();
            }
        }
        finally
        {
            if (ownsReader)
            {
                reader.Dispose();
            }
        }
    }
}
