/*
 * Checks the daily puzzle: how a date is read, which level it gets, and that the same date gives
 * the same task. Most tests call DailyTask directly, parsing a text into a date and then creating
 * the game for it. The last ones go through the command line, once in this process with CliRunner
 * and once as real child processes started by RunTool, because a seed that differs between
 * processes would not show up inside one.
 */
using System.Diagnostics;
using Kolvane.Core.Config;
using Kolvane.Core.Daily;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Tests.Cli;

namespace Kolvane.Core.Tests.Daily;

public class DailyTaskTests
{
    // 2027-01-04 is a Monday.
    [Theory]
    [InlineData("2027-01-04", 3)]
    [InlineData("2027-01-05", 4)]
    [InlineData("2027-01-06", 5)]
    [InlineData("2027-01-07", 6)]
    [InlineData("2027-01-08", 7)]
    [InlineData("2027-01-09", 8)]
    [InlineData("2027-01-10", 9)]
    [InlineData("2027-01-02", 8)]
    [InlineData("2028-02-29", 4)] // a leap day, a Tuesday
    [InlineData("1999-12-31", 7)] // a Friday
    public void Dates_map_to_the_levels_of_their_weekday_and_give_solvable_tasks_of_that_level(string text, int level)
    {
        // Levels run from 3 on Monday to 9 on Sunday, so 2027-01-02, a Saturday, gives 8.
        Assert.True(DailyTask.TryParseDate(text, out var date));
        Assert.Equal(level, DailyTask.LevelFor(date));

        // The task plays to a win and is as hard as its level asks.
        var game = DailyTask.Create(date);
        // The game goes through its JSON before the check, so what is proved solvable is the task
        // as a player would receive it. The level sets only a lower bound on complexity; a harder
        // task passes too.
        var (valid, complexity, _) = Kolvane.Cli.Commands.CheckCommand.Check(new HeadlessBoard(GameSettings.FreshDefaults()), Game.FromJson(game.ToJson()));
        Assert.True(valid, text);
        Assert.True(complexity >= GameSource.MinComplexity(level), text);
    }

    [Fact]
    public void A_date_gives_the_task_recorded_for_it_and_neighbouring_dates_others()
    {
        Assert.True(DailyTask.TryParseDate("2027-01-02", out var date));
        // Recorded once: the generator and its seed must keep giving this task on every machine and runtime.
        Assert.Equal(
            "{\"t\":[[5, 2, 7]],\"s\":[[5, 7, 2], [6, 8, 0], [6, 7, 7]],\"sol\":[[6, 6, -7], [7, 6, -5], [5, 5, 2], [4, 5, -9], [5, 6, 0], [4, 6, 7], [5, 4, -2], [4, 4, 16], [3, 3, -18], [4, 3, -25], [5, 2, 7]]}",
            DailyTask.Create(date).ToJson());
        // Two calls in one process must agree, and the seven days from 2027-01-02 to 2027-01-08
        // must all differ, so the date has to reach the seed.
        Assert.Equal(DailyTask.Create(date).ToJson(), DailyTask.Create(date).ToJson());
        var week = Enumerable.Range(0, 7).Select(d => DailyTask.Create(date.AddDays(d)).ToJson()).ToList();
        Assert.Equal(7, week.Distinct().Count());
    }

    [Theory]
    [InlineData("2027-01-02T23:59:59+00:00", "2027-01-02")]
    [InlineData("2027-01-02T23:30:00-05:00", "2027-01-03")] // already the next day in UTC
    [InlineData("2027-01-03T00:30:00+02:00", "2027-01-02")]
    public void The_day_is_the_calendar_day_in_utc(string moment, string day)
    {
        // 23:30 at five hours behind UTC is 04:30 UTC on the next day, and 00:30 at two hours
        // ahead is 22:30 UTC on the day before.
        Assert.Equal(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), DailyTask.DateAt(DateTimeOffset.Parse(moment, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData("2027-1-2")]
    [InlineData("02.01.2027")]
    [InlineData("2027-02-30")]
    [InlineData("")]
    public void Only_full_iso_dates_are_read(string text)
    {
        Assert.False(DailyTask.TryParseDate(text, out _));
    }

    [Fact]
    public void Two_separate_processes_print_the_same_task_for_a_date()
    {
        var tool = typeof(Kolvane.Cli.Program).Assembly.Location;
        var first = RunTool(tool, "daily", "--date", "2027-03-15");
        var second = RunTool(tool, "daily", "--date", "2027-03-15");
        Assert.Equal(0, first.Code);
        Assert.Equal(first.Output, second.Output);
        // The in-process run must match the child's output too; both are trimmed, so only
        // whitespace at the ends may differ.
        Assert.Equal(CliRunner.Run("", "daily", "--date", "2027-03-15").Output.Trim(), first.Output.Trim());
        Assert.StartsWith("{\"t\":", first.Output, StringComparison.Ordinal);
        // The level is reported on standard error, which leaves standard output as nothing but the
        // task's JSON.
        Assert.Contains("level 3", first.Error, StringComparison.Ordinal); // a Monday
    }

    [Theory]
    [InlineData("--date")]
    [InlineData("--date", "tomorrow")]
    [InlineData("--level", "3")]
    public void The_daily_command_refuses_what_is_no_date(params string[] args)
    {
        // A refusal means exit code 2, an empty standard output and the usage text on standard
        // error.
        var r = CliRunner.Run("", new[] { "daily" }.Concat(args).ToArray());
        Assert.Equal(2, r.Code);
        Assert.Equal("", r.Output);
        Assert.Contains("usage: kolvane-cli daily", r.Error, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) RunTool(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Both streams are read while the tool runs. If one were left until after the wait, a full
        // pipe could block the child and the wait would run into its 60 seconds.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the tool did not end");
        return (p.ExitCode, output.Result, error.Result);
    }
}
