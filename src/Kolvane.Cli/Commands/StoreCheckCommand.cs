using Kolvane.Core.Store;

namespace Kolvane.Cli.Commands;

/// <summary>store check [FILE|-]: reads a games-tree text through the same guards as the game does.</summary>
public static class StoreCheckCommand
{
    public const string Usage = "usage: kolvane-cli store check [FILE|-]";

    public const int MaxTreeChars = 64 * 1024 * 1024;

    public static int Run(CliContext context, string[] args)
    {
        if (args.Length is < 1 or > 2 || args[0] != "check")
        {
            context.Error.WriteLine(Usage);
            return 2;
        }

        // A whole games tree, not one game: bounded as the game bounds its preferences file.
        if (!context.TryReadSource(args.Length == 2 ? args[1] : null, out var text, MaxTreeChars))
        {
            return 1;
        }


        var store = new StringStore();
        if (!StringStoreJson.TryPopulateFromJson(text, store, out var error))
        {
            context.Error.WriteLine(error);
            return 1;
        }
        var report = StringStoreValidator.Validate(store, StringStoreLimits.MaxPathDepth);
        context.Output.WriteLine("ok: " + report.NodeCount + " nodes, " + report.FileCount + " files");
        return 0;
    }
}
