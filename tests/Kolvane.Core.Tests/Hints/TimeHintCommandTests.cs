/*
 * Runs the time-hint command through CliRunner and checks its exit code, its error text and the
 * report it prints.
 */
using Kolvane.Core.Tests.Cli;

namespace Kolvane.Core.Tests.Hints;

public class TimeHintCommandTests
{
    [Fact]
    public void Time_hint_counts_the_tasks_hints_solve_and_prints_the_figures()
    {
        var (code, output, error) = CliRunner.Run("", "time-hint", "--level", "2", "--count", "5", "--seed", "1");
        Assert.Equal((0, ""), (code, error));
        // Timings differ from run to run, so the pattern fixes only the wording, the level and the
        // task counts. Carriage returns are removed first so that one pattern fits both kinds of
        // line ending.
        Assert.Matches(
            "^level 2: 5 of 5 tasks solved by hints alone, 0 stuck; [0-9]+ hints\n"
            + "level 2: cold first hint [0-9]+ us \\(the first hint of this process\\)\n"
            + "level 2: compiled, all hints: median [0-9.]+ us, p99 [0-9.]+ us, max [0-9]+ us\n"
            + "level 2: compiled, first hint of a task: median [0-9.]+ us, p99 [0-9.]+ us \\(after 100 warm-up tasks\\)\n$",
            output.Replace("\r", ""));
    }

    [Fact]
    public void Time_hint_needs_a_level_and_a_count()
    {
        Assert.Equal(2, CliRunner.Run("", "time-hint", "--count", "5").Code);
        Assert.Equal(2, CliRunner.Run("", "time-hint", "--level", "2").Code);
    }
}
