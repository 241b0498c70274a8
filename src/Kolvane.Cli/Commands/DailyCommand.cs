using System.CommandLine;
using System.Globalization;
using Kolvane.Core.Daily;

namespace Kolvane.Cli.Commands;

/// <summary>
/// daily [--date YYYY-MM-DD]: prints the daily task of a date (today in UTC without one) as the game's text with
/// its solution, the same line for every player and installation; its level on the error stream.
/// </summary>
public static class DailyCommand
{
    public static Command Create(CliContext context)
    {
        var command = new Command("daily", "Prints the daily task of a day (today in UTC without --date), the same for every player.");
        var date = new Option<DateOnly?>("--date")
        {
            HelpName = "YYYY-MM-DD",
            Description = "the day whose task to print",
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
                if (DailyTask.TryParseDate(token, out var d))
                {
                    return d;
                }

                r.AddError("--date needs a date as YYYY-MM-DD, not " + token);
                return null;
            },
        };
        command.Options.Add(date);
        command.SetAction(result => Execute(context, result.GetValue(date) ?? DailyTask.DateAt(DateTimeOffset.UtcNow)));
        return command;
    }

    /// <summary>The command's work, apart from how its arguments are read.</summary>
    public static int Execute(CliContext context, DateOnly date)
    {
        context.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"daily task {date:yyyy-MM-dd}, level {DailyTask.LevelFor(date)}"));
        context.Output.WriteLine(DailyTask.Create(date).ToJson());
        return 0;
    }
}
