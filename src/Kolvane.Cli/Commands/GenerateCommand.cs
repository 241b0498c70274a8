/*
 * Create ties the parsed options to Run, which draws all games from one board and prints each as
 * soon as it is made.
 */
using System.CommandLine;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>generate: prints tasks of a level, one game text with its solution per line; a seed repeats them.</summary>
public static class GenerateCommand
{
    public static Command Create(CliContext context)
    {
        var command = new Command("generate", "Prints tasks of a level, one game text with its solution a line.");
        var options = new PuzzleOptions(command, generates: true);
        command.SetAction(result => Run(context, options.Read(result)));
        return command;
    }

    private static int Run(CliContext context, PuzzleOptions.Values o)
    {
        // The board and its random source are made once, outside the loop, so the games of a run
        // follow one another in a single random sequence.
        var board = new HeadlessBoard(o.Settings, GameModeType.Dazazovid, o.CreateRandom());
        var count = o.Count ?? 1;
        for (var i = 0; i < count; i++)
        {
            Game game;
            try
            {
                game = board.NewGame();
            }
            catch (InvalidOperationException ex)
            {
                // The message goes to the error stream, so the output holds only games; those
                // already printed stay.
                context.Error.WriteLine("error: " + ex.Message);
                return 1;
            }

            context.Output.WriteLine(game.ToJson());
        }

        return 0;
    }
}
