using Kolvane.Core.Exchange;
using Kolvane.Core.Hints;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>
/// hint [FILE|-]: reads a task (any game text: a game file, a payload with the player's entries, a share link),
/// puts it on a board in player mode with its entries, and prints the next step and its reason. Exit code 0 for a
/// step or a solved task, 1 when the board holds a wrong value or nothing follows.
/// </summary>
public static class HintCommand
{
    public const string Usage = "usage: kolvane-cli hint [FILE|-] [--sign-mode all|nonnegative|positive]";

    public static int Run(CliContext context, string[] args)
    {
        PuzzleOptions o;
        try
        {
            o = PuzzleOptions.Parse(args, "--sign-mode");
            if (o.Positional.Count > 1)
            {
                throw new CliUsageException("unexpected argument " + o.Positional[1]);
            }
        }
        catch (CliUsageException ex)
        {
            context.Error.WriteLine("error: " + ex.Message);
            context.Error.WriteLine(Usage);
            return 2;
        }

        return Execute(context, o.Positional.FirstOrDefault(), o);
    }

    /// <summary>The command's work, apart from how its arguments are read.</summary>
    public static int Execute(CliContext context, string? source, PuzzleOptions options)
    {
        if (!context.TryReadSource(source, out var text))
        {
            return 1;
        }

        if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
        {
            context.Error.WriteLine("error: " + error);
            return 1;
        }

        // The stored solution takes no part: the hint comes from the rules and the entries on the board.
        game.sol = null;
        var board = new HeadlessBoard(options.Settings);
        board.NewGame(game);
        var hint = HintFinder.Find(board.Logic);
        context.Output.WriteLine(Label(hint.Kind) + ": " + HintText.Describe(hint));
        return hint.Kind is HintKind.Step or HintKind.Solved ? 0 : 1;
    }

    private static string Label(HintKind kind) => kind switch
    {
        HintKind.Step => "step",
        HintKind.WrongValue or HintKind.ForbiddenValue => "wrong",
        HintKind.Solved => "solved",
        _ => "stuck",
    };
}
