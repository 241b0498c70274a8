using System.CommandLine;
using Kolvane.Core.Store;

namespace Kolvane.Cli.Commands;

/// <summary>store check [FILE|-]: reads a games-tree text through the same guards as the game does.</summary>
public static class StoreCheckCommand
{
    public const int MaxTreeChars = 64 * 1024 * 1024;

    public static Command Create(CliContext context)
    {
        var check = new Command("check", "Reads a games-tree text through the same guards as the game does.");
        var source = CliContext.SourceArgument();
        check.Arguments.Add(source);
        check.SetAction(result => Run(context, result.GetValue(source)));
        return new Command("store", "Saved-games store tools.") { check };
    }

    private static int Run(CliContext context, string? source)
    {
        // A whole games tree, not one game: bounded as the game bounds its preferences file.
        if (!context.TryReadSource(source, out var text, MaxTreeChars))
        {
            return 1;
        }


        var store = new StringStore();
        if (!StringStoreJson.TryPopulateFromJson(text, store, out var error))
        {
            context.Error.WriteLine(Program.Name + ": " + error);
            return 1;
        }
        var report = StringStoreValidator.Validate(store, StringStoreLimits.MaxPathDepth);
        context.Output.WriteLine("ok: " + report.NodeCount + " nodes, " + report.FileCount + " files");
        return 0;
    }
}
