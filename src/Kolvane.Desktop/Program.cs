using Kolvane.Desktop.Hosting;

namespace Kolvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Platform.Diagnostics.StartupPhases.Begin();
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        if (options.WriteIcon is { } iconPath)
        {
            return DesktopApp.WriteIcon(iconPath);
        }

        // The game's context comes first: what the claim starts (its hand-over listener) belongs to this game.
        var context = DesktopApp.NewContext();
        // One game per data folder: a second start hands its link or file to the running game and ends here.
        using var instance = Instance.GameInstance.Claim(Ports.DesktopPaths.Resolve(options.DataDir), options.LaunchArgument, Console.Out, Console.Error);
        return instance.ExitCode ?? DesktopApp.Run(options, instance, context);
    }
}
