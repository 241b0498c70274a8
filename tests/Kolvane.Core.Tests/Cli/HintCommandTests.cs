/*
 * Runs the hint command through CliRunner and checks exit code, standard output and standard
 * error. The tests share one small task, fed as plain JSON or, through WithEntries, as a payload
 * that also carries the player's entries. Exit code 0 goes with a step or a solved board, 1 with a
 * wrong entry, a stuck board or unreadable text, and 2 with one argument too many.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Cli;

public class HintCommandTests
{
    /// <summary>
    /// The cells run along one line, each the sum of the two before it: 2 + 3 = 5, 3 + 5 = 8, and 5
    /// + 8 = 13, the given target.
    /// </summary>
    private const string Column = "{\"t\":[[4,5,13]],\"s\":[[4,1,2],[4,2,3]],\"sol\":[[4,3,5],[4,4,8],[4,5,13]]}";

    private static string WithEntries(string task, params int[][] entries) =>
        GameRecordIo.Serialize(Game.FromJson(task), GameSaveKind.WithState, entries, null, GameShareFormat.Classic);

    [Fact]
    public void Prints_the_next_step_of_a_task_read_from_standard_input()
    {
        var r = CliRunner.Run(Column, "hint");
        Assert.Equal((0, ""), (r.Code, r.Error));
        Assert.Equal("step: (4, 3) = 5: 5 = 2 + 3, the line through (4, 1), (4, 2), (4, 3)\n", r.Output.Replace("\r\n", "\n"));
    }

    [Theory]
    [InlineData(new[] { 4, 3, 5 }, 0, "step: (4, 4) = 8: 8 = 3 + 5, the line through (4, 2), (4, 3), (4, 4)")]
    [InlineData(new[] { 4, 3, 6 }, 1, "wrong: (4, 3) holds 6 but the line through (4, 1), (4, 2), (4, 3) demands 5: 5 = 2 + 3")]
    public void Reads_the_players_entries_from_a_payload(int[] entry, int code, string expected)
    {
        var r = CliRunner.Run(WithEntries(Column, entry), "hint");
        Assert.Equal((code, expected), (r.Code, r.Output.Trim()));
    }

    [Fact]
    public void A_solved_board_and_a_stuck_one_say_so()
    {
        // With 5 and 8 entered, the target 13 closes the line and no step is left to name.
        var solved = CliRunner.Run(WithEntries(Column, new[] { 4, 3, 5 }, new[] { 4, 4, 8 }), "hint");
        Assert.Equal((0, "solved: the task is solved"), (solved.Code, solved.Output.Trim()));
        var stuck = CliRunner.Run("{\"t\":[[8,8,9]],\"s\":[[1,1,2],[6,6,3]]}", "hint");
        Assert.Equal((1, "stuck: no value follows from the board"), (stuck.Code, stuck.Output.Trim()));
    }

    [Fact]
    public void Reads_a_file_and_refuses_what_is_no_task()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, Column);
            Assert.StartsWith("step: (4, 3) = 5", CliRunner.Run("", "hint", file).Output, StringComparison.Ordinal);
            var bad = CliRunner.Run("not a game", "hint");
            // Unreadable text must leave standard output empty, while the wrong and stuck
            // findings, which also exit with 1, are printed there.
            Assert.Equal((1, ""), (bad.Code, bad.Output));
            Assert.StartsWith("error: ", bad.Error, StringComparison.Ordinal);
            Assert.Equal(2, CliRunner.Run("", "hint", file, "other").Code);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
