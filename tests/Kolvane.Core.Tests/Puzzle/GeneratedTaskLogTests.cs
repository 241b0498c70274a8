/*
 * Checks the log line written for a generated task: the debug setting puts the full JSON with the
 * solution into it, other settings only a short id. That id depends on the task but not on its
 * solution.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class GeneratedTaskLogTests
{
    /// <summary>
    /// Shared by the tests here, so code that removed the solution from this instance would disturb
    /// the others.
    /// </summary>
    private static readonly Game Task = Game.FromJson("{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3]],\"sol\":[[4,3,5]]}");

    /// <summary>
    /// Case and surrounding blanks do not matter, but the word must match whole: "debugging" does
    /// not count as "debug".
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("info", false)]
    [InlineData("debugging", false)]
    [InlineData("debug", true)]
    [InlineData("DEBUG", true)]
    [InlineData(" debug ", true)]
    public void Only_debug_logging_carries_the_solution(string? setting, bool withSolution)
    {
        var line = GeneratedTaskLog.Line(7, Task, setting);
        Assert.StartsWith("GameSource: generated level 7 task ", line, StringComparison.Ordinal);
        if (withSolution)
        {
            Assert.Equal("GameSource: generated level 7 task " + Task.ToJson(), line);
        }
        else
        {
            Assert.Equal("GameSource: generated level 7 task id " + GeneratedTaskLog.TaskId(Task), line);
            Assert.DoesNotContain("sol", line, StringComparison.Ordinal);
            Assert.DoesNotContain("[", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_id_names_the_task_not_its_solution()
    {
        var id = GeneratedTaskLog.TaskId(Task);
        Assert.Matches("^[0-9a-f]{12}$", id);
        var withoutSolution = Game.FromJson("{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3]]}");
        Assert.Equal(id, GeneratedTaskLog.TaskId(withoutSolution));
        // Only the last number of s differs, 4 instead of 3, and that alone must change the id.
        var other = Game.FromJson("{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,4]]}");
        Assert.NotEqual(id, GeneratedTaskLog.TaskId(other));
        Assert.NotNull(Task.sol); // the id is taken from a copy
    }
}
