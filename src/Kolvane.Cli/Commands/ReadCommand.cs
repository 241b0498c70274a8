/*
 * Reads one game text and prints it in labelled lines: the game itself, its solution, then state
 * and message when there are any. Usage errors return 2; a source that cannot be read or
 * understood returns 1.
 */
using System.Text;
using Kolvane.Core.Exchange;

namespace Kolvane.Cli.Commands;

/// <summary>read [FILE|-]: reads any accepted game text and prints the game's text form with its solution.</summary>
public static class ReadCommand
{
    public const string Usage = "usage: kolvane-cli read [FILE|-]";

    public static int Run(CliContext context, string[] args)
    {
        // A word with two dashes is refused rather than opened as a file, while "-" passes and
        // means standard input.
        if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith("--", StringComparison.Ordinal)))
        {
            context.Error.WriteLine(Usage);
            return 2;
        }

        if (!context.TryReadSource(args.Length == 1 ? args[0] : null, out var text))
        {
            return 1;
        }

        if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
        {
            context.Error.WriteLine(error);
            return 1;
        }

        context.Output.WriteLine(game.ToString());
        // A missing solution prints "-", an empty one prints "[]", so the two can be told apart.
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
            // A null entry or one of another length prints ERROR in its place and the rest still
            // follow: {1,2,3} and {4,5} give [{x:1,y:2,v:3},ERROR].
            sb.Append(t is { Length: 3 } ? FormattableString.Invariant($"{{x:{t[0]},y:{t[1]},v:{t[2]}}}") : "ERROR");
        }
        return sb.Append(']').ToString();
    }
}
