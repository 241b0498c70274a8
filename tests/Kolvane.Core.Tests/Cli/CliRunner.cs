/*
 * Runs the command line in-process on string-backed input, output and error, so tests can assert
 * the exit code and both texts.
 */
using Kolvane.Cli;

namespace Kolvane.Core.Tests.Cli;

internal static class CliRunner
{
    public static (int Code, string Output, string Error) Run(string stdin, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, new CliContext(new StringReader(stdin), output, error));
        return (code, output.ToString(), error.ToString());
    }
}
