/*
 * Adds the read command, which parses a game text and prints it in readable lines. Run stops with
 * exit code 1 if the source cannot be read or parsed; otherwise it prints the game and leaves the
 * cell lists to ListText.
 */
using System.CommandLine;
using System.Text;
using Kolvane.Core.Exchange;

namespace Kolvane.Cli.Commands;

/// <summary>read [FILE|-]: reads any accepted game text and prints the game's text form with its solution.</summary>
public static class ReadCommand
{
    public static Command Create(CliContext context)
    {
        var command = new Command("read", "Reads any game text (a game file, a payload, a share link) and prints the game with its solution.");
        var source = CliContext.SourceArgument();
        command.Arguments.Add(source);
        command.SetAction(result => Run(context, result.GetValue(source)));
        return command;
    }

    private static int Run(CliContext context, string? source)
    {
        if (!context.TryReadSource(source, out var text))
        {
            return 1;
        }

        if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
        {
            context.Error.WriteLine(Program.Name + ": " + error);
            return 1;
        }

        context.Output.WriteLine(game.ToString());
        // This line is printed for every game: "-" means no solution, while an empty list prints
        // as "[]". The state and message lines below appear only when there is something to show.
        context.Output.WriteLine("SOLUTION:" + (game.sol is null ? "-" : ListText(game.sol)));
        if (game.st is not null)
        {
            context.Output.WriteLine("STATE:" + ListText(game.st));
        }
        if (!string.IsNullOrEmpty(game.msg))
        {
            context.Output.WriteLine("MSG:" + game.msg);
        }
        return 0;
    }

    /// <summary>Triples in the game's text-form notation: [{x:1,y:2,v:3},...].</summary>
    private static string ListText(IEnumerable<int[]> triples)
    {
        var sb = new StringBuilder("[");
        var first = true;
        foreach (var t in triples)
        {
            if (!first)
            {
                sb.Append(',');
            }
            first = false;
            // A null entry or one without exactly three numbers prints as ERROR in its place, so
            // one bad entry does not hide the others: {1,2,3} and {4,5} give
            // [{x:1,y:2,v:3},ERROR].
            sb.Append(t is { Length: 3 } ? FormattableString.Invariant($"{{x:{t[0]},y:{t[1]},v:{t[2]}}}") : "ERROR");
        }
        return sb.Append(']').ToString();
    }
}
