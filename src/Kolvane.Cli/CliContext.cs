namespace Kolvane.Cli;

/// <summary>The streams a command reads and writes, so tests can run commands without a console.</summary>
public sealed record CliContext(TextReader Input, TextWriter Output, TextWriter Error)
{
    /// <summary>Reads the text a command was pointed at: a file path, or standard input for "-" or nothing.</summary>
    public string ReadSource(string? path) =>
        path is null or "-" ? Input.ReadToEnd() : File.ReadAllText(path);
}
