/*
 * Reads one game text from a file or standard input, turns it into a game and writes it back in
 * the chosen kind and format. Arguments are checked before the source is read; a usage error
 * returns 2, an unreadable or refused text returns 1.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>payload [--kind task|solution|state] [--format classic|base64url] [FILE|-]: rewrites a game text.</summary>
public static class PayloadCommand
{
    public const string Usage = "usage: kolvane-cli payload [--kind task|solution|state] [--format classic|base64url] [FILE|-]";

    public static int Run(CliContext context, string[] args)
    {
        GameSaveKind? kind = null;
        var format = GameShareFormat.Classic;
        string? source = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing or unknown value fails the guard, and since the word starts with two
                // dashes it cannot pass as a source either, so "--kind foo" ends in the usage
                // message.
                case "--kind" when i + 1 < args.Length && TryKind(args[i + 1], out var k):
                    kind = k;
                    i++;
                    break;
                case "--format" when i + 1 < args.Length && TryFormat(args[i + 1], out var f):
                    format = f;
                    i++;
                    break;
                // Only the first plain word is the source; a second one finds source set and falls
                // to the usage message.
                case var a when source is null && (a == "-" || !a.StartsWith("--", StringComparison.Ordinal)):
                    source = a;
                    break;
                default:
                    context.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (!context.TryReadSource(source, out var text))
        {
            return 1;
        }

        if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
        {
            context.Error.WriteLine(error);
            return 1;
        }

        // Without --kind the game's own content decides: a non-empty state wins, then a solution,
        // then the bare task. An empty state list does not count as state, but an empty solution
        // list does count as a solution.
        var saveKind = kind ?? (game.st is { Count: > 0 } ? GameSaveKind.WithState
            : game.sol is not null ? GameSaveKind.WithSolution
            : GameSaveKind.TaskOnly);
        // Each inner array is cloned, so the serializer gets arrays separate from the game's own;
        // a game without state passes null.
        var state = game.st?.Select(t => (int[])t.Clone()).ToArray();
        context.Output.WriteLine(GameRecordIo.Serialize(game, saveKind, state, null, format));
        return 0;
    }

    private static bool TryKind(string text, out GameSaveKind kind)
    {
        kind = text switch
        {
            "task" => GameSaveKind.TaskOnly,
            "solution" => GameSaveKind.WithSolution,
            "state" => GameSaveKind.WithState,
            _ => (GameSaveKind)(-1),
        };
        // The cast -1 marks an unknown word, so this test needs the named kinds to have values of
        // zero or more.
        return kind >= 0;
    }

    private static bool TryFormat(string text, out GameShareFormat format)
    {
        format = text switch
        {
            "classic" => GameShareFormat.Classic,
            "base64url" => GameShareFormat.Base64Url,
            _ => (GameShareFormat)(-1),
        };
        return format >= 0;
    }
}
