/*
 * Adds the payload command: a game text is read, parsed and written out again in a chosen kind and
 * encoding. Create ties the option parsers to Run, which gets its values only once the whole
 * command line has parsed. A word that TryKind or TryFormat refuses goes through Error and ends as
 * a usage error, so Run sees only known kinds and formats, or null for an omitted --kind.
 */
using System.CommandLine;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;

namespace Kolvane.Cli.Commands;

/// <summary>payload [--kind task|solution|state] [--format classic|base64url] [FILE|-]: rewrites a game text.</summary>
public static class PayloadCommand
{
    public static Command Create(CliContext context)
    {
        var command = new Command("payload", "Rewrites a game text as a payload of the given kind and format.");
        var source = CliContext.SourceArgument();
        var kindOption = new Option<GameSaveKind?>("--kind")
        {
            HelpName = "task|solution|state",
            Description = "what the payload keeps (else all that the text has)",
            CustomParser = r => TryKind(r.Tokens[^1].Value, out var k) ? k : Error<GameSaveKind?>(r, "--kind must be task, solution or state, not " + r.Tokens[^1].Value),
        };
        kindOption.CompletionSources.Add("task", "solution", "state");
        var formatOption = new Option<GameShareFormat>("--format")
        {
            HelpName = "classic|base64url",
            Description = "the payload's encoding",
            DefaultValueFactory = _ => GameShareFormat.Classic,
            CustomParser = r => TryFormat(r.Tokens[^1].Value, out var f) ? f : Error<GameShareFormat>(r, "--format must be classic or base64url, not " + r.Tokens[^1].Value),
        };
        formatOption.CompletionSources.Add("classic", "base64url");
        command.Arguments.Add(source);
        command.Options.Add(kindOption);
        command.Options.Add(formatOption);
        command.SetAction(result => Run(context, result.GetValue(source), result.GetValue(kindOption), result.GetValue(formatOption)));
        return command;
    }

    private static int Run(CliContext context, string? source, GameSaveKind? kind, GameShareFormat format)
    {
        if (!context.TryReadSource(source, out var text))
        {
            return 1;
        }

        if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
        {
            context.Error.WriteLine(Program.Name + ": " + error);
            return 1;
        }

        // Without --kind the richest content present decides. An empty st counts as no state: a
        // game with zero st entries and a sol becomes WithSolution, and one with neither becomes
        // TaskOnly.
        var saveKind = kind ?? (game.st is { Count: > 0 } ? GameSaveKind.WithState
            : game.sol is not null ? GameSaveKind.WithSolution
            : GameSaveKind.TaskOnly);
        // Each inner array is cloned, so the state handed to Serialize shares none with the game;
        // a null st stays null.
        var state = game.st?.Select(t => (int[])t.Clone()).ToArray();
        context.Output.WriteLine(GameRecordIo.Serialize(game, saveKind, state, null, format));
        return 0;
    }

    /// <summary>
    /// A custom parser must return something, so this records the error and returns default; the
    /// recorded error keeps the command's action from running with that value.
    /// </summary>
    private static T Error<T>(System.CommandLine.Parsing.ArgumentResult r, string message)
    {
        r.AddError(message);
        return default!;
    }

    private static bool TryKind(string text, out GameSaveKind kind)
    {
        // The match is exact and case-sensitive: "Task" falls to -1, and the sign test below turns
        // that into false.
        kind = text switch
        {
            "task" => GameSaveKind.TaskOnly,
            "solution" => GameSaveKind.WithSolution,
            "state" => GameSaveKind.WithState,
            _ => (GameSaveKind)(-1),
        };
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
