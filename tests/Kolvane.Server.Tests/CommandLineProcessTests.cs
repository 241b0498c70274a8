/*
 * Runs Kolvane.Server.dll under dotnet as a child process and checks its real exit code and
 * printed text. Both tests pass arguments that must end the program by itself, and RunAsync gives
 * it 60 seconds to do so.
 */
using System.Diagnostics;

namespace Kolvane.Server.Tests;

/// <summary>The shipped program's exit codes, as a shell or a service manager sees them.</summary>
public sealed class CommandLineProcessTests
{
    private static async Task<(int Code, string Output, string Error)> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetTempPath(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kolvane.Server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            // The timeout ends only the waiting, not the child, so a server started by mistake has
            // to be killed here before the test fails.
            process.Kill(entireProcessTree: true);
            throw;
        }

        return (process.ExitCode, await output, await error);
    }

    [Fact]
    public async Task An_unknown_flag_before_urls_exits_2_naming_it_without_starting()
    {
        var (code, output, error) = await RunAsync("--verbose", "--urls", "http://127.0.0.1:0");

        Assert.Equal(2, code);
        Assert.Contains("'--verbose'", error);
        Assert.DoesNotContain("Now listening", output);
    }

    [Fact]
    public async Task Help_exits_0_and_lists_the_options()
    {
        var (code, output, _) = await RunAsync("--help");

        Assert.Equal(0, code);
        Assert.Contains("--data-dir", output);
        Assert.Contains("backup", output);
    }
}
