using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>
/// time-generate: time per generated task (the generator alone, not the board's set-up around it), in
/// microseconds: first the cold figures of the first tasks of the process, then the compiled ones after a warm-up.
/// </summary>
public static class TimeGenerateCommand
{
    public static Command Create(CliContext context)
    {
        var command = new Command("time-generate", "Times the generator per task: the cold first tasks, then the compiled ones after a warm-up.");
        var options = new PuzzleOptions(command, generates: true, countRequired: true);
        command.SetAction(result => Run(context, options.Read(result)));
        return command;
    }

    private static int Run(CliContext context, PuzzleOptions.Values o)
    {
        var level = o.Level!.Value;
        var count = o.Count!.Value;

        // Cold: the first tasks of this process, timed one by one while the runtime still compiles the code they
        // run. Then an untimed warm-up until the per-batch median stops falling (the tiered compiler has replaced
        // the first code), and the timed tasks of the compiled figures.
        var cold = new double[Math.Min(ColdTasks, count)];
        var coldFailures = Time(Source(o.Settings, o.CreateRandom()), level, cold);

        var (warmTasks, warmMs) = WarmUp(Source(o.Settings, new SplitMix64(~(o.Seed ?? 0))), level);

        var micros = new double[count];
        var failures = Time(Source(o.Settings, o.CreateRandom()), level, micros);

        var first = cold[0];
        Array.Sort(cold);
        Array.Sort(micros);
        context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: cold median {Median(cold):0} us, slowest {cold[^1]:0} us, first {first:0} us, {coldFailures} failures (the first {cold.Length} tasks of this process, compiled as they run)"));
        context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: compiled median {Median(micros):0} us, p99 {P99(micros):0} us, {failures} failures ({count} tasks after {warmTasks} warm-up tasks in {warmMs:0} ms)"));
        return 0;
    }

    private const int ColdTasks = 20;


    // A generator on a board of its own, as the game controller makes one for each game.
    private static GameSource Source(GameSettings settings, SplitMix64 random)
    {
        var board = new HeadlessBoard(settings, GameModeType.Dazazovid, random);
        return new GameSource(board.Logic, random);
    }

    private static int Time(GameSource source, int level, double[] micros)
    {
        var failures = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < micros.Length; i++)
        {
            sw.Restart();
            if (!TryGenerate(source, level))
            {
                failures++;
            }

            micros[i] = sw.Elapsed.TotalMicroseconds;
        }

        return failures;
    }

    // Batches of tasks until, for a whole second, the runtime compiled no method and no batch was faster than the
    // best one by more than 5 % (at most twenty seconds): tiered compilation recompiles hot code in the background,
    // in several rounds, each after a pause in which nothing new was called; on one core it also waits for the
    // timed thread.
    private static (int Tasks, double Ms) WarmUp(GameSource source, int level)
    {
        var clock = Stopwatch.StartNew();
        var batch = new double[100];
        var best = double.MaxValue;
        var calmSince = 0.0;
        var tasks = 0;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (clock.ElapsedMilliseconds < 20_000 && clock.Elapsed.TotalMilliseconds - calmSince < 1_000)
        {
            Time(source, level, batch);
            tasks += batch.Length;
            Array.Sort(batch);
            var median = Median(batch);
            var nowCompiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (median < best * 0.95 || nowCompiled != compiled)
            {
                calmSince = clock.Elapsed.TotalMilliseconds;
            }

            best = Math.Min(best, median);
            compiled = nowCompiled;
        }

        return (tasks, clock.Elapsed.TotalMilliseconds);
    }

    private static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    private static double P99(double[] sorted) => sorted[Math.Max(0, (int)Math.Ceiling(0.99 * sorted.Length) - 1)];

    private static bool TryGenerate(GameSource source, int level)
    {
        try
        {
            source.CreateGameByLevel(level, source.Settings.PlayFieldColumnCount, source.Settings.PlayFieldHalfRowCount);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
