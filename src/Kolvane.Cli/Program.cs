namespace Kolvane.Cli;

/// <summary>The command-line tool over the puzzle core. Each command lives in its own file under Commands/.</summary>
public static class Program
{
    /// <summary>Command name to handler; a handler gets the arguments after the name and returns the exit code.</summary>
    private static readonly Dictionary<string, Func<CliContext, string[], int>> Commands = new(StringComparer.Ordinal)
    {
        ["check"] = Kolvane.Cli.Commands.CheckCommand.Run,
        ["daily"] = Kolvane.Cli.Commands.DailyCommand.Run,
        ["generate"] = Kolvane.Cli.Commands.GenerateCommand.Run,
        ["hint"] = Kolvane.Cli.Commands.HintCommand.Run,
        ["payload"] = Kolvane.Cli.Commands.PayloadCommand.Run,
        ["read"] = Kolvane.Cli.Commands.ReadCommand.Run,
        ["store"] = Kolvane.Cli.Commands.StoreCheckCommand.Run,
        ["time-generate"] = Kolvane.Cli.Commands.TimeGenerateCommand.Run,
    };

    public static int Main(string[] args)
    {
        // The tool's own game: in-memory ports but for the resources, the same dictionaries the game uses, copied
        // next to the tool (its messages come from them).
        var ports = Kolvane.Platform.PlatformPorts.InMemory();
        ports.Resources = Kolvane.Platform.FileResources.NextToBinaries();
        Kolvane.Platform.PlatformContext.Current = new Kolvane.Core.GameContext(ports, new Kolvane.Platform.ManualClock(DateTime.Now));
        return Run(args, new CliContext(Console.In, Console.Out, Console.Error));
    }

    public static int Run(string[] args, CliContext context)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            context.Error.WriteLine("usage: kolvane-cli <command> [options]");
            context.Error.WriteLine("commands: " + string.Join(", ", Commands.Keys.Order(StringComparer.Ordinal)));
            return 2;
        }

        return command(context, args[1..]);
    }
}
