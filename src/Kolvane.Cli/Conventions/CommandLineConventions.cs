using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kolvane.CommandLine;

/// <summary>
/// How both programs, the game and the tool, treat their command lines: help and version on standard output with
/// exit code 0; a usage error as one line naming it plus a hint, exit code 2; a failure at run time as one line,
/// exit code 1; a closed output pipe ends the program quietly. Linked into both projects.
/// </summary>
public static class CommandLineConventions
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    /// <summary>What a program that a closed pipe ended exits with, as a shell reports a program that SIGPIPE ended.</summary>
    public const int OutputClosed = 141;

    /// <summary>The release version this binary was built as.</summary>
    public static string ProductVersion { get; } =
        typeof(CommandLineConventions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLineConventions).Assembly.GetName().Version?.ToString(3) ?? "0";

    /// <summary>The text both programs answer --version with.</summary>
    public static string VersionText => "kolvane " + ProductVersion;

    /// <summary>Replaces the parser's own version answer (the bare version) with <see cref="VersionText"/>.</summary>
    public static RootCommand WithConventions(this RootCommand root, string program)
    {
        // The name a player types, whatever the file is called (Kolvane.exe, a test host).
        root.HelpName = program;
        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new PrintVersion();
            }
        }

        return root;
    }

    /// <summary>
    /// Parses and runs <paramref name="args"/> against <paramref name="root"/>, writing to <paramref name="output"/>
    /// and <paramref name="error"/>, and turns every way it can end into the exit code of the conventions.
    /// </summary>
    public static int Run(string program, RootCommand root, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        try
        {
            var result = root.Parse(args, Parsing);
            if (result.Action is ParseErrorAction || StrayOption(result) is not null)
            {
                return ReportUsage(program, result, error);
            }

            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
            output.Flush();
            return code;
        }
        catch (OutputException ex) when (ex.IsClosedPipe)
        {
            return OutputClosed;
        }
        catch (OutputException ex)
        {
            TryWriteLine(error, program + ": cannot write output: " + ex.Reason);
            return Failure;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A file that does not open, a folder given as a file, a bug: one line, never a stack trace.
            TryWriteLine(error, program + ": " + OneLine(ex.Message));
            return Failure;
        }
    }

    /// <summary>
    /// How both programs read their words: an argument that starts with @ is a file name like any other, not a
    /// file of more arguments to read (a game file the desktop hands over may be called so).
    /// </summary>
    public static ParserConfiguration Parsing => new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// A word that looks like an option but that the parser took as a file or link, before any "--": an unknown
    /// option, not a file to open. After "--" every word is a file or link.
    /// </summary>
    public static string? StrayOption(ParseResult result)
    {
        var optionValues = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<SymbolResult>([result.RootCommandResult]);
        while (pending.TryPop(out var symbol))
        {
            if (symbol is OptionResult option)
            {
                optionValues.UnionWith(option.Tokens);
            }

            foreach (var child in (symbol as CommandResult)?.Children ?? [])
            {
                pending.Push(child);
            }
        }

        foreach (var token in result.Tokens)
        {
            if (token.Type == TokenType.DoubleDash)
            {
                break;
            }

            if (token.Type == TokenType.Argument && token.Value.Length > 1 && token.Value[0] == '-' && !optionValues.Contains(token))
            {
                return "Unrecognized command or argument '" + token.Value + "'";
            }
        }

        return null;
    }

    /// <summary>The one line that says what is wrong with a command line the parser refused.</summary>
    public static string UsageMessage(ParseResult result)
    {
        if (StrayOption(result) is { } stray)
        {
            return stray;
        }

        // A word the parser did not know says more than what it then found missing.
        var named = result.Errors.FirstOrDefault(e => result.UnmatchedTokens.Any(t => e.Message.Contains('\'' + t + '\'', StringComparison.Ordinal)));
        return OneLine((named ?? result.Errors.FirstOrDefault())?.Message ?? "unknown usage error");
    }

    /// <summary>The one line of a usage error and the hint to the help of the command it was given to.</summary>
    public static int ReportUsage(string program, ParseResult result, TextWriter error)
    {
        var first = UsageMessage(result);
        var path = new List<string>();
        for (var c = result.CommandResult; c is not null; c = c.Parent as CommandResult)
        {
            if (c.Command is not RootCommand)
            {
                path.Insert(0, c.Command.Name);
            }
        }

        var help = string.Join(' ', new[] { program }.Concat(path).Append("--help"));
        TryWriteLine(error, program + ": " + first);
        TryWriteLine(error, "Try '" + help + "' for more information.");
        return UsageError;
    }

    /// <summary>A message folded onto one line, without the parser's trailing full stop.</summary>
    public static string OneLine(string message)
    {
        var line = string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.EndsWith('.') ? line[..^1] : line;
    }

    /// <summary>
    /// Standard output as a stream that reports a closed pipe: the console's own stream drops writes to a pipe
    /// whose reader has gone, so a program would go on producing output nobody reads.
    /// </summary>
    public static TextWriter OpenStandardOutput()
    {
        Stream stream = OperatingSystem.IsWindows() ? Console.OpenStandardOutput() : new UnixStandardOutput();
        var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false), 64 * 1024)
        {
            // A person at a terminal sees each line at once; a pipe gets full buffers.
            AutoFlush = !Console.IsOutputRedirected,
        };
        return new GuardedWriter(writer);
    }

    private static void TryWriteLine(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(VersionText);
            return Ok;
        }
    }
}

/// <summary>Writing the program's output failed; the inner exception says how.</summary>
public sealed class OutputException(IOException inner) : IOException(inner.Message, inner)
{
    private const int LinuxEpipe = 32;
    private const int MacEpipe = 32;
    private const int WindowsBrokenPipe = unchecked((int)0x8007006D);
    private const int WindowsNoData = unchecked((int)0x800700E8);

    /// <summary>The reader of the output has gone (a pipe into head, a closed terminal).</summary>
    public bool IsClosedPipe => inner.HResult is LinuxEpipe or MacEpipe or WindowsBrokenPipe or WindowsNoData;

    /// <summary>The system's words for the failure, without the name of the stream.</summary>
    public string Reason => CommandLineConventions.OneLine(inner.Message.Split(" : ")[0]);
}

/// <summary>A writer that turns its stream's failures into <see cref="OutputException"/>.</summary>
public sealed class GuardedWriter(TextWriter inner) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    public override string NewLine
    {
        get => inner.NewLine;
#pragma warning disable CS8765 // the base accepts null and so does the inner writer
        set => inner.NewLine = value;
#pragma warning restore CS8765
    }

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void WriteLine() => Guard(inner.WriteLine);

    public override void Flush() => Guard(inner.Flush);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Guard(inner.Dispose);
        }

        base.Dispose(disposing);
    }

    private static void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (IOException ex) when (ex is not OutputException)
        {
            throw new OutputException(ex);
        }
    }
}

/// <summary>
/// File descriptor 1 written with write(2) as it is: appends where the shell's redirection points, and reports
/// EPIPE and ENOSPC as <see cref="IOException"/> with the error number as its HResult.
/// </summary>
public sealed partial class UnixStandardOutput : Stream
{
    private const int Eintr = 4;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        while (!buffer.IsEmpty)
        {
            var written = WriteSome(buffer);
            if (written < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Eintr)
                {
                    continue;
                }

                throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
            }

            buffer = buffer[(int)written..];
        }
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private static nint WriteSome(ReadOnlySpan<byte> buffer) => SysWrite(1, ref MemoryMarshal.GetReference(buffer), buffer.Length);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint SysWrite(int fd, ref byte buffer, nint count);
}
