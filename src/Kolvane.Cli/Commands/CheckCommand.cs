using System.CommandLine;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>
/// check: plays the solution of each game text on a fresh board, cell by cell as a player would, and prints
/// "valid" or "invalid" with the complexity and the cell count of the target's path.
/// </summary>
public static class CheckCommand
{
    public static Command Create(CliContext context)
    {
        var command = new Command("check", "Plays the solution of each game text (one a line) and judges it: valid or invalid, complexity, path cells.");
        var source = CliContext.SourceArgument();
        command.Arguments.Add(source);
        var options = new PuzzleOptions(command);
        command.SetAction(result => Run(context, context.ReadLines(result.GetValue(source)), options.Read(result).Settings));
        return command;
    }

    private static int Run(CliContext context, IEnumerable<string?> lines, Kolvane.Core.Config.GameSettings settings)
    {
        var board = new HeadlessBoard(settings);
        var exit = 0;
        foreach (var raw in lines)
        {
            if (raw is null)
            {
                context.Output.WriteLine("error: the line is longer than " + GameTextBound.MaxChars + " characters, more than a game text can be");
                exit = 2;
                continue;
            }

            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            Game game;
            try
            {
                game = Read(line);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // One line per refused text, so the answers stay in step with the input lines.
                context.Output.WriteLine("error: " + ex.Message);
                exit = 2;
                continue;
            }

            var (valid, complexity, cells) = Check(board, game);
            context.Output.WriteLine((valid ? "valid " : "invalid ") + complexity + " " + cells);
            if (!valid && exit == 0)
            {
                exit = 1;
            }
        }

        return exit;
    }

    /// <summary>
    /// A game from any text that read accepts (the game's text form, a payload, a share link), with the reader's
    /// own message when it is none.
    /// </summary>
    private static Game Read(string line)
    {
        var json = line;
        if (line[0] is not ('{' or '[') && GameShareCodec.TryDecodeToJson(line, out var decoded, out _))
        {
            json = decoded!.Trim();
        }

        return json.StartsWith('{') ? GamePayload.ParseGameFromLegacyOrPayload(json) : Game.FromJson(json);
    }

    /// <summary>Sets the task in player mode, enters the solution cells one at a time, and judges the board.</summary>
    public static (bool Valid, int Complexity, int Cells) Check(HeadlessBoard board, Game game)
    {
        board.NewGame(game);
        foreach (var c in game.sol ?? new List<int[]>())
        {
            if (board.States.MainState == MainStateType.OuterGame)
            {
                break;
            }

            board.Enter(c[0], c[1], c[2].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var valid = board.Logic.HasValidSolutionOnField() && board.PlayFieldScript.CellsInState(HexaState.Error).Count == 0;
        var target = game.TargetExists() ? board.Grid.GetObj(game.getTargetX(), game.getTargetY()) : null;
        if (target is null)
        {
            return (valid, 0, 0);
        }

        board.Logic.CalculatePathOfTargetCell(target);
        var complexity = board.Logic.SortPathCalculateComplexity(target);
        return (valid, complexity, target.Path.Count);
    }
}
