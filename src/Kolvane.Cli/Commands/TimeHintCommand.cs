using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Hints;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>
/// time-hint: plays generated tasks by hints alone (one finder per task, as a game keeps one) and times every hint,
/// in microseconds: the first hint of the process (cold), then every hint of the tasks after a warm-up (compiled),
/// with how many tasks the hints solved.
/// </summary>
public static class TimeHintCommand
{
    private const int MaxHints = 400;
    private const int WarmUpTasks = 100;

    public static Command Create(CliContext context)
    {
        var command = new Command("time-hint", "Plays generated tasks by hints alone and times every hint: the cold first one, then the compiled ones after a warm-up.");
        var options = new PuzzleOptions(command, generates: true, countRequired: true);
        command.SetAction(result =>
        {
            var o = options.Read(result);
            return Execute(context, o.Level!.Value, o.Count!.Value, o);
        });
        return command;
    }

    /// <summary>The command's work, apart from how its arguments are read.</summary>
    public static int Execute(CliContext context, int level, int count, PuzzleOptions.Values options)
    {
        var settings = options.Settings;
        settings.CurrentGameLevel = level;

        var cold = new List<double>();
        Play(settings, new SplitMix64(~(options.Seed ?? 0)), 1, cold, firsts: null);
        // Untimed tasks of another seed, so the timed ones run on compiled code.
        Play(settings, new SplitMix64(~(options.Seed ?? 0) + 1), WarmUpTasks, new List<double>(), firsts: null);

        var all = new List<double>();
        var firsts = new List<double>();
        var (solved, stuck) = Play(settings, options.CreateRandom(), count, all, firsts);

        var sorted = all.ToArray();
        Array.Sort(sorted);
        var firstSorted = firsts.ToArray();
        Array.Sort(firstSorted);
        context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: {solved} of {count} tasks solved by hints alone, {stuck} stuck; {sorted.Length} hints"));
        context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: cold first hint {cold[0]:0} us (the first hint of this process)"));
        context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: compiled, all hints: median {Quantile(sorted, 0.5):0.0} us, p99 {Quantile(sorted, 0.99):0.0} us, max {sorted[^1]:0} us"));
        context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: compiled, first hint of a task: median {Quantile(firstSorted, 0.5):0.0} us, p99 {Quantile(firstSorted, 0.99):0.0} us (after {WarmUpTasks} warm-up tasks)"));
        return solved == count ? 0 : 1;
    }

    // Tasks played by hints until solved or stuck; every hint's time goes into micros, each task's first into firsts.
    private static (int Solved, int Stuck) Play(GameSettings settings, SplitMix64 random, int count, List<double> micros, List<double>? firsts)
    {
        var source = new HeadlessBoard(settings, GameModeType.Dazazovid, random);
        var board = new HeadlessBoard(settings);
        var sw = new Stopwatch();
        int solved = 0, stuck = 0;
        for (var task = 0; task < count; task++)
        {
            var game = source.NewGame();
            game.sol = null;
            board.NewGame(game);
            var finder = new HintFinder(board.Logic);
            for (var i = 0; i < MaxHints; i++)
            {
                sw.Restart();
                var hint = finder.Find();
                var us = sw.Elapsed.TotalMicroseconds;
                micros.Add(us);
                if (i == 0)
                {
                    firsts?.Add(us);
                }

                if (hint.Kind == HintKind.Solved)
                {
                    solved++;
                    break;
                }

                if (hint.Kind != HintKind.Step)
                {
                    stuck++;
                    break;
                }

                board.Enter(hint.Cell!.Value.X, hint.Cell.Value.Y, hint.Value!.Value.ToString(CultureInfo.InvariantCulture));
            }
        }

        return (solved, stuck);
    }

    private static double Quantile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Max(0, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
