using System.Runtime.InteropServices;
using Kolvane.CommandLine;
using Kolvane.Desktop.Hosting;

namespace Kolvane.Desktop;

public static partial class Program
{
    public const string Name = "kolvane";

    public static int Main(string[] args)
    {
        Platform.Diagnostics.StartupPhases.Begin();
        if (OperatingSystem.IsWindows() && args.Length > 0)
        {
            // A windowed program has no console; help, version and errors go to the one it was started from.
            AttachConsole(AttachParentProcess);
        }

        // Help, version and usage errors are answered before anything of the game is made: no window opens.
        var root = HostOptions.CreateRoot(Start);
        return CommandLineConventions.Run(Name, root, args, Console.Out, Console.Error);
    }

    private static int Start(HostOptions options)
    {
        if (options.WriteIcon is { } iconPath)
        {
            return IconFiles.Write(iconPath, options.IconSize);
        }

        if (options.Register is bool register)
        {
            return WindowsRegistration.Apply(register, Console.Error);
        }

        // The game's context comes first: what the claim starts (its hand-over listener) belongs to this game.
        var context = DesktopApp.NewContext();
        // One game per data folder: a second start hands its link or file to the running game and ends here.
        using var instance = Instance.GameInstance.Claim(Ports.DesktopPaths.Resolve(options.DataDir), options.LaunchArgument, Console.Out, Console.Error);
        return instance.ExitCode ?? DesktopApp.Run(options, instance, context);
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
