using System.CommandLine;
using Kolvane.Core.Config;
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
    public static Command Create(CliContext context)
    {
        var command = new Command("hint", "Reads a task (a game text, a payload with the player's entries, a share link) and prints the next step and its reason.");
        var source = CliContext.SourceArgument();
        command.Arguments.Add(source);
        var options = new PuzzleOptions(command);
        command.SetAction(result => Execute(context, result.GetValue(source), options.Read(result).Settings));
        return command;
    }

    /// <summary>The command's work, apart from how its arguments are read.</summary>
    public static int Execute(CliContext context, string? source, GameSettings settings)
    {
        if (!context.TryReadSource(source, out var text))
        {
            return 1;
        }

        if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
        {
            context.Error.WriteLine("kolvane-cli: " + error);
            return 1;
        }

        // The stored solution takes no part: the hint comes from the rules and the entries on the board.
        game.sol = null;
        var board = new HeadlessBoard(settings);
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
