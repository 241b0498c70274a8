namespace Kolvane.Cli;

/// <summary>The streams a command reads and writes, so tests can run commands without a console.</summary>
public sealed record CliContext(TextReader Input, TextWriter Output, TextWriter Error)
{
    /// <summary>Reads the text a command was pointed at: a file path, or standard input for "-" or nothing.</summary>
    public string ReadSource(string? path) =>
        path is null or "-" ? Input.ReadToEnd() : File.ReadAllText(path);

    /// <summary>
    /// Reads the source as <see cref="ReadSource"/> does; a source that cannot be opened (missing, a folder, no
    /// permission) is reported on the error stream instead, and the answer is false.
    /// </summary>
    public bool TryReadSource(string? path, out string text)
    {
        try
        {
            text = ReadSource(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error.WriteLine(ex.Message);
            text = "";
            return false;
        }
    }
}
