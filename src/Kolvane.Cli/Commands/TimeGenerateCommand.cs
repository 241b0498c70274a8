using System.Diagnostics;
using System.Globalization;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>time-generate: the median and 99th percentile time per generated task, in microseconds.</summary>
public static class TimeGenerateCommand
{
    public const string Usage =
        "usage: kolvane-cli time-generate --level N --count K [--seed S] [--sign-mode all|nonnegative|positive]";

    public static int Run(CliContext context, string[] args)
    {
        PuzzleOptions o;
        int level, count;
        try
        {
            o = PuzzleOptions.Parse(args, "--level", "--seed", "--count", "--sign-mode", "--min-source", "--max-source", "--min-target", "--max-target");
            level = o.RequireLevel();
            count = o.Count ?? throw new CliUsageException("--count K is required");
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

        // An untimed run first (at least 200 tasks and half a second), so the timed tasks run fully compiled code.
        var warm = new HeadlessBoard(o.Settings, GameModeType.Dazazovid, new SplitMix64(~(o.Seed ?? 0)));
        var warmClock = Stopwatch.StartNew();
        for (var i = 0; i < 200 || warmClock.ElapsedMilliseconds < 500; i++)
        {
            TryGenerate(warm);
        }

        var board = new HeadlessBoard(o.Settings, GameModeType.Dazazovid, o.CreateRandom());
        var micros = new double[count];
        var failures = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            sw.Restart();
            if (!TryGenerate(board))
            {
                failures++;
            }

            micros[i] = sw.Elapsed.TotalMicroseconds;
        }

        Array.Sort(micros);
        var median = count % 2 == 1 ? micros[count / 2] : (micros[count / 2 - 1] + micros[count / 2]) / 2;
        var p99 = micros[Math.Max(0, (int)Math.Ceiling(0.99 * count) - 1)];
        context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: median {median:0} us, p99 {p99:0} us, {failures} failures"));
        return 0;
    }

    private static bool TryGenerate(HeadlessBoard board)
    {
        try
        {
            board.NewGame();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
