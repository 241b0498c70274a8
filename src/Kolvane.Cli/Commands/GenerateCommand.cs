/*
 * Parses the options, then lets one board make the tasks in turn, writing each as a line of JSON
 * as soon as it exists. The exit code is 0 when the full count was printed, 1 when generation
 * failed and 2 for a usage error.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>generate: prints tasks of a level, one game text with its solution per line; a seed repeats them.</summary>
public static class GenerateCommand
{
    public const string Usage =
        "usage: kolvane-cli generate --level N [--seed S] [--count K] [--sign-mode all|nonnegative|positive] "
        + "[--min-source A --max-source B --min-target C --max-target D]";

    public static int Run(CliContext context, string[] args)
    {
        PuzzleOptions o;
        try
        {
            o = PuzzleOptions.Parse(args, "--level", "--seed", "--count", "--sign-mode", "--min-source", "--max-source", "--min-target", "--max-target");
            // Called only for its exception; the level itself reaches the board through
            // o.Settings.
            o.RequireLevel();
            if (o.Positional.Count > 0)
            {
                throw new CliUsageException("unexpected argument " + o.Positional[0]);
            }
        }
        catch (CliUsageException ex)
        {
            context.Error.WriteLine("error: " + ex.Message);
            context.Error.WriteLine(Usage);
            return 2;
        }

        // Made once, outside the loop: with --seed, a new generator per task would print the same
        // task every time.
        var board = new HeadlessBoard(o.Settings, GameModeType.Dazazovid, o.CreateRandom());
        var count = o.Count ?? 1;
        for (var i = 0; i < count; i++)
        {
            try
            {
                context.Output.WriteLine(board.NewGame().ToJson());
            }
            catch (InvalidOperationException ex)
            {
                context.Error.WriteLine("error: " + ex.Message);
                // Tasks printed before the failure stay on the output.
                return 1;
            }
        }

        return 0;
    }
}
