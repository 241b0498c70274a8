using System.Globalization;
using Kolvane.Core.Daily;

namespace Kolvane.Cli.Commands;

/// <summary>
/// daily [--date YYYY-MM-DD]: prints the daily task of a date (today in UTC without one) as the game's text with
/// its solution, the same line for every player and installation; its level on the error stream.
/// </summary>
public static class DailyCommand
{
    public const string Usage = "usage: kolvane-cli daily [--date YYYY-MM-DD]";

    public static int Run(CliContext context, string[] args)
    {
        DateOnly? date = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--date" && i + 1 < args.Length && DailyTask.TryParseDate(args[i + 1], out var d))
            {
                date = d;
                i++;
                continue;
            }

            context.Error.WriteLine("error: " + (args[i] == "--date" ? "--date needs a date as YYYY-MM-DD" : "unexpected argument " + args[i]));
            context.Error.WriteLine(Usage);
            return 2;
        }

        return Execute(context, date ?? DailyTask.DateAt(DateTimeOffset.UtcNow));
    }

    /// <summary>The command's work, apart from how its arguments are read.</summary>
    public static int Execute(CliContext context, DateOnly date)
    {
        context.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"daily task {date:yyyy-MM-dd}, level {DailyTask.LevelFor(date)}"));
        context.Output.WriteLine(DailyTask.Create(date).ToJson());
        return 0;
    }
}
