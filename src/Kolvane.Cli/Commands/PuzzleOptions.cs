/*
 * Gives a command its puzzle options and later turns the parsed command line into settings. The
 * constructor must run while the command is being built; Read then looks values up by the same
 * option objects, which is why they are kept in fields. Bad words are refused during parsing
 * through Error, so Read only has to tell given values from omitted ones. An omitted option leaves
 * the default setting as it is.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>The options the puzzle commands share: level, seed, count, sign mode and value bounds.</summary>
public sealed class PuzzleOptions
{
    // Bounds stay well inside 32 bits so sums of a few values cannot wrap around.
    private const int ValueLimit = 1_000_000;

    /// <summary>
    /// Null, like seed and count, when the command does not generate tasks; Read then reports null
    /// instead of asking the parser for an option that was never added.
    /// </summary>
    private readonly Option<int?>? level;
    private readonly Option<ulong?>? seed;
    private readonly Option<int?>? count;
    private readonly Option<NumberSignMode?> signMode;
    /// <summary>
    /// Each option travels with the setter of its setting, so one loop in Read applies them all.
    /// Empty unless the command generates tasks.
    /// </summary>
    private readonly (Option<int?> Option, Action<GameSettings, int> Set)[] bounds = [];

    /// <summary>Adds the options to <paramref name="command"/>: the sign mode always, the others when asked.</summary>
    public PuzzleOptions(Command command, bool generates = false, bool countRequired = false)
    {
        if (generates)
        {
            level = Int("--level", "N", "the level of the tasks", GameSettings.MinGameLevel, GameSettings.MaxGameLevel);
            level.Required = true;
            seed = new Option<ulong?>("--seed")
            {
                HelpName = "S",
                Description = "the same seed gives the same tasks",
                CustomParser = r => GameSource.TryParseSeed(Token(r), out var s) ? s : Error<ulong?>(r, "--seed needs a whole number, not " + Token(r)),
            };
            // The lower limit of 1 matters to the timing commands, which index their first result
            // without checking for an empty run.
            count = Int("--count", "K", "how many tasks", 1, 10_000_000);
            count.Required = countRequired;
            bounds =
            [
                (Int("--min-source", "A", "the smallest source value"), (s, v) => s.MinSourceValue = v),
                (Int("--max-source", "B", "the largest source value"), (s, v) => s.MaxSourceValue = v),
                (Int("--min-target", "C", "the smallest target value"), (s, v) => s.MinTargetValue = v),
                (Int("--max-target", "D", "the largest target value"), (s, v) => s.MaxTargetValue = v),
            ];
            command.Options.Add(level);
            command.Options.Add(seed);
            command.Options.Add(count);
        }

        signMode = new Option<NumberSignMode?>("--sign-mode")
        {
            HelpName = "all|nonnegative|positive",
            Description = "which numbers the cells may hold",
            CustomParser = r => Token(r) switch
            {
                "all" => NumberSignMode.AllIntegers,
                "nonnegative" => NumberSignMode.NonNegative,
                "positive" => NumberSignMode.PositiveOnly,
                var t => Error<NumberSignMode?>(r, "--sign-mode must be all, nonnegative or positive, not " + t),
            },
        };
        signMode.CompletionSources.Add("all", "nonnegative", "positive");
        command.Options.Add(signMode);
        foreach (var (option, _) in bounds)
        {
            command.Options.Add(option);
        }
    }

    /// <summary>The values the command line gave, applied to fresh default settings.</summary>
    public Values Read(ParseResult result)
    {
        // A fresh object for each call, so a caller that changes its settings does not affect
        // another reading.
        var settings = GameSettings.FreshDefaults();
        var levelValue = level is null ? null : result.GetValue(level);
        if (levelValue is int l)
        {
            settings.CurrentGameLevel = l;
        }

        if (result.GetValue(signMode) is NumberSignMode mode)
        {
            settings.NumberSignMode = mode;
        }

        foreach (var (option, set) in bounds)
        {
            if (result.GetValue(option) is int v)
            {
                set(settings, v);
            }
        }

        return new Values(levelValue, seed is null ? null : result.GetValue(seed), count is null ? null : result.GetValue(count), settings);
    }

    /// <summary>
    /// Level, Seed and Count are null when omitted or not offered. CreateRandom makes a new
    /// generator on each call: with --seed 7, two calls both start from 7 and repeat the same
    /// sequence.
    /// </summary>
    public sealed record Values(int? Level, ulong? Seed, int? Count, GameSettings Settings)
    {
        /// <summary>The seeded generator, or one seeded from entropy without --seed.</summary>
        public SplitMix64 CreateRandom() => Seed is ulong s ? new SplitMix64(s) : SplitMix64.FromEntropy();
    }

    /// <summary>
    /// Both limits are inclusive. Only digits with an optional leading sign are accepted, so "-5"
    /// passes while "1,000", "5.0" and " 5" do not. With the default limits 1000001 parses but
    /// fails the range test, and 3000000000 overflows int and fails in TryParse; both end in the
    /// same error.
    /// </summary>
    private static Option<int?> Int(string name, string helpName, string description, int min = -ValueLimit, int max = ValueLimit) => new(name)
    {
        HelpName = helpName,
        Description = description + " (" + min + " to " + max + ")",
        CustomParser = r => int.TryParse(Token(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : Error<int?>(r, name + " needs a whole number from " + min + " to " + max + ", not " + Token(r)),
    };

    /// <summary>
    /// The last word wins. Without any word the empty text lets the callers still build their error
    /// message.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    /// <summary>
    /// For the nullable option types used here default is null, the same as an omitted option; only
    /// the recorded error tells them apart, and it stops the command before Read.
    /// </summary>
    private static T? Error<T>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default;
    }
}
