/*
 * Drives the generate, check and time-generate commands through Program.Run with in-memory
 * streams. Generated tasks are piped into check, so the two commands vouch for each other, while
 * hand-written boards pin the verdicts of check by themselves. Exit code 1 stands for a run that
 * failed or found an invalid board, 2 for refused arguments or refused task text. The tests also
 * fix which stream a message goes to: verdicts on task text go to standard output, complaints
 * about arguments to standard error.
 */
using Kolvane.Cli;

namespace Kolvane.Core.Tests.Cli;

public class PuzzleCommandTests
{
    /// <summary>
    /// String readers and writers replace the console, so a test can supply standard input and look
    /// at the two outputs apart. The exit code is simply what Program.Run returns.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, new CliContext(new StringReader(input), output, error));
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Generate_repeats_for_a_seed_and_check_accepts_every_task()
    {
        var first = Run("", "generate", "--level", "4", "--seed", "123", "--count", "5");
        var again = Run("", "generate", "--level", "4", "--seed", "123", "--count", "5");
        // A neighbouring seed must give other tasks; otherwise a generator that ignored --seed
        // would pass the comparison above.
        var other = Run("", "generate", "--level", "4", "--seed", "124", "--count", "5");
        Assert.Equal(0, first.Code);
        Assert.Equal(first.Out, again.Out);
        Assert.NotEqual(first.Out, other.Out);
        Assert.Equal(5, first.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        // The output of generate, one task per line, goes into check unchanged, and check answers
        // with one verdict per line in return.
        var check = Run(first.Out, "check", "-");
        Assert.Equal(0, check.Code);
        var lines = check.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.Matches("^valid [0-9]+ [0-9]+$", l));
        Assert.All(lines, l => Assert.True(int.Parse(l.Split(' ')[1]) >= 7));
    }

    [Theory]
    [InlineData("positive")]
    [InlineData("nonnegative")]
    public void Sign_modes_keep_generated_values_in_range(string mode)
    {
        var r = Run("", "generate", "--level", "6", "--seed", "9", "--count", "20", "--sign-mode", mode, "--max-source", "5");
        Assert.Equal(0, r.Code);
        // Searching the whole text is enough, because JSON cannot write a negative number without
        // a hyphen.
        Assert.DoesNotContain("-", r.Out);
        // Zero is a legal value in nonnegative mode, so it is ruled out for positive alone.
        if (mode == "positive")
        {
            Assert.DoesNotMatch("[\\[ ]0\\]", r.Out);
        }

        Assert.Equal(0, Run(r.Out, "check", "--sign-mode", mode).Code);
    }

    [Fact]
    public void Check_reports_invalid_boards_with_exit_code_1()
    {
        // The solution's middle cell is wrong; the target's pair is never grounded.
        var text = "{\"t\":[[4,4,8]],\"s\":[[4,0,1],[4,1,2]],\"sol\":[[4,2,3],[4,3,5],[4,4,8]]}\n"
                   + "{\"t\":[[4,4,8]],\"s\":[[4,0,1],[4,1,2]],\"sol\":[[4,2,4],[4,3,5],[4,4,8]]}\n";
        // In the first board 1 + 2 = 3, 2 + 3 = 5 and 3 + 5 = 8 all hold. In the second the 4
        // breaks every sum: 1 + 2 is not 4, 2 + 4 is not 5, 4 + 5 is not 8. One invalid board is
        // enough for exit code 1, though the other is still reported as valid.
        var r = Run(text, "check");
        Assert.Equal(1, r.Code);
        Assert.Equal("valid 3 3\ninvalid 0 0\n", r.Out.Replace("\r", ""));
    }

    [Theory]
    [InlineData("{\"s\":[]}", "error: There is no key \"t\" (=target) in the String:{\"s\":[]}")]
    [InlineData("[1]", "error: String [1] cannot be parsed to the game")]
    [InlineData("{\"t\":[[1,1,2.5]],\"s\":[]}", "error: ")]
    [InlineData("{oops", "error: ")]
    public void Refused_texts_give_one_line_and_exit_code_2(string text, string start)
    {
        // A good task follows the refused text to show that check carries on: the second line is
        // still judged, since 2 + 3 = 5, yet the exit code stays 2. The refusal takes the place of
        // the verdict on standard output, which keeps one output line per input line.
        var r = Run(text + "\n{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3]],\"sol\":[[4,3,5]]}\n", "check");
        Assert.Equal(2, r.Code);
        var lines = r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(start, lines[0]);
        Assert.Equal("valid 1 1", lines[1]);
    }

    /// <summary>
    /// The cases cover a missing required option, levels just outside both ends of the range (0 and
    /// 11), values that do not parse, an option without its value, an unknown option and a surplus
    /// file. The first argument has to be the command name, because the expected help line is built
    /// from it.
    /// </summary>
    [Theory]
    [InlineData("generate")]
    [InlineData("generate", "--level", "0")]
    [InlineData("generate", "--level", "11")]
    [InlineData("generate", "--level", "x")]
    [InlineData("generate", "--level", "3", "--sign-mode", "odd")]
    [InlineData("generate", "--level", "3", "--count")]
    [InlineData("generate", "--level", "3", "--colour", "red")]
    [InlineData("generate", "--level", "3", "--seed", "1.5")]
    [InlineData("time-generate", "--level", "3")]
    [InlineData("check", "a", "b")]
    public void Bad_arguments_give_a_message_and_exit_code_2(params string[] args)
    {
        var r = Run("", args);
        Assert.Equal(2, r.Code);
        var lines = r.Err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("kolvane-cli: ", lines[0]);
        Assert.Equal("Try 'kolvane-cli " + args[0] + " --help' for more information.", lines[1]);
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void A_missing_file_to_check_is_a_failure_of_one_line()
    {
        // A file that cannot be opened counts as a failed run, not as wrong usage, so the code is
        // 1 and no help line follows.
        var r = Run("", "check", "/no/such/file/here");
        Assert.Equal(1, r.Code);
        Assert.Equal("", r.Out);
        Assert.Single(r.Err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("/no/such/file/here", r.Err);
    }

    [Fact]
    public void Time_generate_prints_the_cold_and_the_compiled_figures()
    {
        var r = Run("", "time-generate", "--level", "2", "--count", "5", "--seed", "1");
        Assert.Equal(0, r.Code);
        // Times differ from run to run, so the pattern leaves them open and fixes the wording, the
        // task count of 5 and the zero failures. The cold line has to come first, as it measures
        // the first tasks of the process before the warm-up.
        Assert.Matches(
            "^level 2: cold median [0-9]+ us, slowest [0-9]+ us, first [0-9]+ us, 0 failures \\(the first 5 tasks of this process, compiled as they run\\)\n"
            + "level 2: compiled median [0-9]+ us, p99 [0-9]+ us, 0 failures \\(5 tasks after [0-9]+ warm-up tasks in [0-9]+ ms\\)\n$",
            r.Out.Replace("\r", ""));
    }

    [Fact]
    public void An_impossible_target_range_is_reported_not_thrown()
    {
        var r = Run("", "generate", "--level", "2", "--seed", "1", "--min-target", "90000", "--max-target", "90001");
        Assert.Equal(1, r.Code);
        // The generator's failure reaches the user as text on standard error; an exception
        // escaping from Program.Run would fail the test before this point.
        Assert.StartsWith("error: CreateGameByLevel", r.Err);
    }
}
