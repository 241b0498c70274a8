namespace Kolvane.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: kolvane-cli <command> [options]");
        return 2;
    }
}
