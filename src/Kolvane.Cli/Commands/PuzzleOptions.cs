/*
 * Turns a command's arguments into a level, seed, count and game settings, with plain words kept
 * apart as positionals. Parse walks the arguments once and hands each option with its value to
 * Set, which checks the value and stores it. Bad input raises CliUsageException, which the
 * commands catch to print the message and their usage line.
 */
using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>A usage error: the command prints its message as one line and exits with code 2.</summary>
public sealed class CliUsageException(string message) : Exception(message);

/// <summary>The options the puzzle commands share: level, seed, count, sign mode and value bounds.</summary>
public sealed class PuzzleOptions
{
    private static readonly string[] Known =
    {
        "--level", "--seed", "--count", "--sign-mode", "--min-source", "--max-source", "--min-target", "--max-target",
    };

    /// <summary>
    /// Null until --level is given, which is how RequireLevel tells a missing level from a chosen
    /// one.
    /// </summary>
    public int? Level { get; private set; }

    public ulong? Seed { get; private set; }

    /// <summary>
    /// Null when not given, so each command picks its own answer: generate takes 1, time-generate
    /// refuses to run.
    /// </summary>
    public int? Count { get; private set; }

    public GameSettings Settings { get; } = GameSettings.FreshDefaults();

    public List<string> Positional { get; } = new();

    public static PuzzleOptions Parse(string[] args, params string[] allowed)
    {
        var o = new PuzzleOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Two dashes make an option, so "-" for standard input and a lone "-5" count as
            // positionals.
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                o.Positional.Add(a);
                continue;
            }

            // An option must be in both lists: one that Set can handle but this command did not
            // allow is refused as unknown, as --level is for check.
            if (!Known.Contains(a) || !allowed.Contains(a))
            {
                throw new CliUsageException("unknown option " + a);
            }

            if (i + 1 >= args.Length)
            {
                throw new CliUsageException("option " + a + " needs a value");
            }

            // The next argument is taken as the value whatever it looks like, so "--min-source -5"
            // gives -5. A repeated option overwrites the earlier value.
            o.Set(a, args[++i]);
        }

        return o;
    }

    public int RequireLevel() => Level ?? throw new CliUsageException("--level N is required (" + GameSettings.MinGameLevel + " to " + GameSettings.MaxGameLevel + ")");

    /// <summary>The seeded generator, or one seeded from entropy without --seed.</summary>
    public SplitMix64 CreateRandom() => Seed is ulong s ? new SplitMix64(s) : SplitMix64.FromEntropy();

    private void Set(string name, string value)
    {
        switch (name)
        {
            case "--level":
                Level = Int(name, value, GameSettings.MinGameLevel, GameSettings.MaxGameLevel);
                // The level is kept twice: here for the board built from Settings, and in Level
                // for commands that pass it on themselves.
                Settings.CurrentGameLevel = Level.Value;
                break;
            case "--seed":
                Seed = GameSource.TryParseSeed(value, out var seed) ? seed : throw new CliUsageException("--seed needs a whole number, not " + value);
                break;
            case "--count":
                // Zero is refused, so code that uses a given count can rely on at least one task.
                Count = Int(name, value, 1, 10_000_000);
                break;
            case "--sign-mode":
                Settings.NumberSignMode = value switch
                {
                    "all" => NumberSignMode.AllIntegers,
                    "nonnegative" => NumberSignMode.NonNegative,
                    "positive" => NumberSignMode.PositiveOnly,
                    _ => throw new CliUsageException("--sign-mode must be all, nonnegative or positive, not " + value),
                };
                break;
            // The value bounds use the default range of Int, minus to plus 1,000,000, both ends
            // included.
            case "--min-source": Settings.MinSourceValue = Int(name, value); break;
            case "--max-source": Settings.MaxSourceValue = Int(name, value); break;
            case "--min-target": Settings.MinTargetValue = Int(name, value); break;
            case "--max-target": Settings.MaxTargetValue = Int(name, value); break;
        }
    }

    // Bounds stay well inside 32 bits so sums of a few values cannot wrap around.
    private static int Int(string name, string value, int min = -1_000_000, int max = 1_000_000) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new CliUsageException(name + " needs a whole number from " + min + " to " + max + ", not " + value);
}
