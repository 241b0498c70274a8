using System.CommandLine;
using Kolvane.Cli.Commands;
using Kolvane.CommandLine;

namespace Kolvane.Cli;

/// <summary>The command-line tool over the puzzle core. Each command lives in its own file under Commands/.</summary>
public static class Program
{
    public const string Name = "kolvane-cli";

    /// <summary>The commands, one line each: a command's file builds its options and its action.</summary>
    private static readonly Func<CliContext, Command>[] Commands =
    [
        CheckCommand.Create,
        CompletionCommand.Create,
        DailyCommand.Create,
        GenerateCommand.Create,
        HintCommand.Create,
        PayloadCommand.Create,
        ReadCommand.Create,
        StoreCheckCommand.Create,
        TimeGenerateCommand.Create,
        TimeHintCommand.Create,
    ];

    public static int Main(string[] args)
    {
        // The tool's own game: in-memory ports but for the resources, the same dictionaries the game uses, copied
        // next to the tool (its messages come from them).
        var ports = Kolvane.Platform.PlatformPorts.InMemory();
        ports.Resources = Kolvane.Platform.FileResources.NextToBinaries();
        Kolvane.Platform.PlatformContext.Current = new Kolvane.Core.GameContext(ports, new Kolvane.Platform.ManualClock(DateTime.Now));
        // Share links point where the release says, as the game's do.
        Kolvane.Core.Exchange.ReleaseSettings.Load(ports.Resources);
        var output = CommandLineConventions.OpenStandardOutput();
        return Run(args, new CliContext(Console.In, output, Console.Error));
    }

    /// <summary>The tool's whole command line, as the conventions read it.</summary>
    public static RootCommand CreateRoot(CliContext context)
    {
        var root = new RootCommand("Kolvane's command-line tool: generates, checks and rewrites hex puzzle tasks.");
        foreach (var create in Commands)
        {
            root.Subcommands.Add(create(context));
        }

        return root.WithConventions(Name);
    }

    public static int Run(string[] args, CliContext context) =>
        CommandLineConventions.Run(Name, CreateRoot(context), args, context.Output, context.Error);
}
