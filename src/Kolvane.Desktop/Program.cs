/*
 * Turns the command line into one action, writing the icon file or running the game, and returns
 * its result as the exit code; arguments that cannot be parsed print the usage and return 2.
 */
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

        return DesktopApp.Run(options);
    }
}
