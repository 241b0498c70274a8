/*
 * Pins down what scripts can rely on from the command line: which stream gets the text, which exit
 * code comes back and how options may be written. Parser tests run in process through
 * CliRunner.Run, while two write-error tests call Program.Run with a GuardedWriter over a
 * FailingWriter. The tests of the real tool go through Shell, because closed pipes, full devices
 * and appending redirections need a real process; they are skipped outside Linux.
 */
using System.Diagnostics;
using Kolvane.Cli;
using Kolvane.CommandLine;

namespace Kolvane.Core.Tests.Cli;

/// <summary>The command-line conventions as the tool's real parser and its real output stream keep them.</summary>
public sealed class ConventionTests
{
    /// <summary>
    /// The rows cover the root, a command and a nested command, so a help option has to work at
    /// each depth.
    /// </summary>
    public static TheoryData<string[]> HelpLines => new()
    {
        new[] { "--help" },
        new[] { "-h" },
        new[] { "-?" },
        new[] { "generate", "--help" },
        new[] { "generate", "-h" },
        new[] { "store", "check", "--help" },
        // Help wins over a missing required option, as a reader of the help needs.
        new[] { "time-generate", "--help" },
    };

    [Theory]
    [MemberData(nameof(HelpLines))]
    public void Help_goes_to_standard_output_with_exit_code_0(string[] args)
    {
        var (code, output, error) = CliRunner.Run("", args);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains("Usage:", output);
        Assert.Contains("kolvane-cli", output);
    }

    [Fact]
    public void Version_is_the_product_name_and_the_built_version_on_standard_output()
    {
        var (code, output, error) = CliRunner.Run("", "--version");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal("kolvane " + CommandLineConventions.ProductVersion + Environment.NewLine, output);
        // Anchored only at the start, so a suffix after the three numbers, as in 1.2.3-beta, is
        // accepted.
        Assert.Matches("^[0-9]+\\.[0-9]+\\.[0-9]+", CommandLineConventions.ProductVersion);
    }

    /// <summary>
    /// Each row holds two spellings of one request. The fixed seed makes their outputs comparable,
    /// and the second and third rows also change the order of the options.
    /// </summary>
    public static TheoryData<string[], string[]> SameMeaning => new()
    {
        { new[] { "generate", "--level=3", "--seed=5", "--count=2" }, new[] { "generate", "--level", "3", "--seed", "5", "--count", "2" } },
        { new[] { "generate", "--level:3", "--seed", "5" }, new[] { "generate", "--seed", "5", "--level", "3" } },
        { new[] { "generate", "--level", "3", "--seed", "5", "--sign-mode=positive" }, new[] { "generate", "--sign-mode", "positive", "--seed=5", "--level=3" } },
    };

    [Theory]
    [MemberData(nameof(SameMeaning))]
    public void An_option_takes_its_value_after_equals_or_as_the_next_word(string[] joined, string[] apart)
    {
        var a = CliRunner.Run("", joined);
        var b = CliRunner.Run("", apart);
        // Success and real output are checked first, since two runs that fail in the same way
        // would also be equal.
        Assert.Equal(0, a.Code);
        Assert.Equal("", a.Error);
        Assert.NotEqual("", a.Output);
        Assert.Equal(b, a);
    }

    /// <summary>
    /// Each row gives the arguments, a text the error line must contain and the help command to
    /// suggest. The hint names the deepest command that was recognised: "store check a b" leads to
    /// the help of store check, while an unknown word leads to that of the root.
    /// </summary>
    public static TheoryData<string[], string, string> UsageErrors => new()
    {
        { new[] { "--colour" }, "'--colour'", "kolvane-cli --help" },
        { new[] { "frobnicate" }, "'frobnicate'", "kolvane-cli --help" },
        { System.Array.Empty<string>(), "command", "kolvane-cli --help" },
        { new[] { "generate", "--level=11" }, "--level needs a whole number from 1 to 10, not 11", "kolvane-cli generate --help" },
        { new[] { "generate", "--level", "3", "--count", "0" }, "--count needs a whole number from 1 to 10000000, not 0", "kolvane-cli generate --help" },
        { new[] { "generate", "--level" }, "--level", "kolvane-cli generate --help" },
        { new[] { "generate", "--seed", "1" }, "--level", "kolvane-cli generate --help" },
        { new[] { "payload", "--format=morse" }, "--format must be classic or base64url, not morse", "kolvane-cli payload --help" },
        { new[] { "payload", "--kind", "all" }, "--kind must be task, solution or state, not all", "kolvane-cli payload --help" },
        { new[] { "store" }, "command", "kolvane-cli store --help" },
        { new[] { "store", "check", "a", "b" }, "'b'", "kolvane-cli store check --help" },
        { new[] { "completion", "zsh" }, "zsh", "kolvane-cli completion --help" },
        { new[] { "daily", "--date=tomorrow" }, "--date needs a date as YYYY-MM-DD, not tomorrow", "kolvane-cli daily --help" },
        { new[] { "hint", "a", "b" }, "'b'", "kolvane-cli hint --help" },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void A_usage_error_is_one_line_naming_it_and_a_hint_with_exit_code_2(string[] args, string named, string help)
    {
        var (code, output, error) = CliRunner.Run("", args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Removing empty entries drops the piece after the last line break, so a count of two
        // means the error and the hint alone.
        var lines = error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("kolvane-cli: ", lines[0]);
        Assert.Contains(named, lines[0]);
        Assert.Equal("Try '" + help + "' for more information.", lines[1]);
    }

    [Fact]
    public void A_closed_output_pipe_ends_the_command_quietly_at_the_next_write()
    {
        // The first line is taken and the second fails. The number goes into HResult, where .NET
        // puts the system's error number on Unix.
        var sink = new FailingWriter(afterLines: 1, new IOException("Broken pipe", 32));
        var error = new StringWriter();
        var code = Program.Run(["generate", "--level", "2", "--count", "100000", "--seed", "1"], new CliContext(new StringReader(""), new GuardedWriter(sink), error));
        Assert.Equal(CommandLineConventions.OutputClosed, code);
        Assert.Equal("", error.ToString());
        // One good write and one failed: nothing more was tried, although 100000 tasks were asked
        // for.
        Assert.Equal(2, sink.Attempts);
    }

    [Fact]
    public void A_full_disk_is_one_line_and_exit_code_1()
    {
        // The message carries a path as the runtime's own does; the expected line below ends
        // before it.
        var sink = new FailingWriter(afterLines: 0, new IOException("No space left on device : '/dev/full'", 28));
        var error = new StringWriter();
        var code = Program.Run(["generate", "--level", "2", "--seed", "1"], new CliContext(new StringReader(""), new GuardedWriter(sink), error));
        Assert.Equal(1, code);
        Assert.Equal("kolvane-cli: cannot write output: No space left on device" + Environment.NewLine, error.ToString());
    }

    [SkippableFact]
    public void The_real_tool_stops_at_once_when_the_reader_of_its_output_goes()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        // head -1: the tool must notice the closed pipe instead of generating the rest for nobody.
        var (code, stdout, stderr, seconds) = Shell("\"$CLI\" generate --level 3 --count 200000 --seed 1 | head -1; echo \"${PIPESTATUS[0]}\" >&2");
        // This is the exit code of the closing echo. The tool's own comes from PIPESTATUS[0] and
        // is sent to standard error, away from the line that head passes on.
        Assert.Equal(0, code);
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("{\"t\":", stdout);
        // Equality also shows that the tool itself wrote nothing to standard error.
        Assert.Equal(CommandLineConventions.OutputClosed.ToString(System.Globalization.CultureInfo.InvariantCulture), stderr.Trim());
        // The whole run, start of the runtime included; 200000 tasks take many seconds.
        Assert.True(seconds < 5, $"took {seconds:0.00} s");
    }

    [SkippableFact]
    public void The_real_tool_says_a_full_disk_in_one_line()
    {
        // /dev/full is a Linux device that refuses each write with "No space left on device", so
        // no disk has to be filled.
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"));
        var (_, _, stderr, _) = Shell("\"$CLI\" generate --level 2 --count 3 >/dev/full; echo \"rc=$?\" >&2");
        Assert.Equal("kolvane-cli: cannot write output: No space left on device\nrc=1\n", stderr);
    }

    [SkippableFact]
    public void The_real_tool_appends_where_standard_output_points()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var file = Path.Combine(Path.GetTempPath(), "kolvane-cli-out-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(file, "before\n");
            // Two runs append to a file that already has text; a tool writing from the start of
            // the file would overwrite "before" or the first version line.
            var (code, _, stderr, _) = Shell("\"$CLI\" --version >>'" + file + "' && \"$CLI\" --version >>'" + file + "'");
            Assert.Equal(0, code);
            Assert.Equal("", stderr);
            var version = "kolvane " + CommandLineConventions.ProductVersion + "\n";
            Assert.Equal("before\n" + version + version, File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_bash_completion_asks_each_program_for_its_candidates()
    {
        var (code, output, _) = CliRunner.Run("", "completion", "bash");
        Assert.Equal(0, code);
        Assert.Contains("complete -o default -F _kolvane_cli kolvane-cli", output);
        Assert.Contains("complete -o default -F _kolvane kolvane", output);
        // The ${...} parts must stand unexpanded in the script, because bash fills in the cursor
        // position and the typed line at completion time.
        Assert.Contains("\"kolvane-cli\" \"[suggest:${COMP_POINT}]\" \"${COMP_LINE}\"", output);
    }

    [Fact]
    public void The_parser_suggests_commands_and_option_values()
    {
        // The number is the cursor position in the line: "kolvane-cli g" has 13 characters, so it
        // stands at the end. In the second call, 34 is just after the p of "po".
        var commands = CliRunner.Run("", "[suggest:13]", "kolvane-cli g");
        Assert.Equal(0, commands.Code);
        Assert.Contains("generate", commands.Output.Split(Environment.NewLine));
        var values = CliRunner.Run("", "[suggest:34]", "kolvane-cli generate --sign-mode po");
        Assert.Contains("positive", values.Output.Split(Environment.NewLine));
    }

    /// <summary>
    /// Runs a script in bash with the path of the built tool in $CLI. The returned code is that of
    /// the script's last command, and the time includes starting bash and the runtime.
    /// </summary>
    private static (int Code, string Stdout, string Stderr, double Seconds) Shell(string script)
    {
        var cli = Path.Combine(AppContext.BaseDirectory, "kolvane-cli");
        var start = new ProcessStartInfo("bash", ["-c", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["CLI"] = cli;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; otherwise a full pipe buffer would block
        // the tool and the wait below would run out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the tool did not end");
        return (process.ExitCode, stdout.Result, stderr.Result, clock.Elapsed.TotalSeconds);
    }

    /// <summary>A writer whose stream takes <c>afterLines</c> lines, then fails every write as a real stream would.</summary>
    private sealed class FailingWriter(int afterLines, IOException failure) : TextWriter
    {
        /// <summary>
        /// Counts the failing calls too, so a test can tell whether anything was written after the
        /// first failure.
        /// </summary>
        public int Attempts { get; private set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// TextWriter's other Write overloads end up here by default, one call for each character,
        /// so partial writes count and fail as well.
        /// </summary>
        public override void Write(char value) => Fail();

        public override void WriteLine(string? value) => Fail();

        /// <summary>
        /// With afterLines 1 the first call returns and the second throws; with 0 the first one
        /// throws already. Later calls keep failing.
        /// </summary>
        private void Fail()
        {
            Attempts++;
            if (Attempts > afterLines)
            {
                throw failure;
            }
        }
    }
}
