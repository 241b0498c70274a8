/*
 * Launches the built server with dotnet, learns its port from its console output and offers an
 * ApiClient for that address. StartAsync redirects both output streams, waits for the line that
 * announces the address and wraps the process; if that fails, the process is killed and the error
 * passed on. DisposeAsync kills the server instead of asking it to shut down, and leaves the data
 * folder to the caller.
 */
using System.Diagnostics;
using System.Text;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>The built server as its own process on a free loopback port; killed on dispose.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ServerProcess(Process process, Uri root)
    {
        this.process = process;
        Root = root;
        Api = new ApiClient(new HttpClient { BaseAddress = root, Timeout = TimeSpan.FromSeconds(30) });
    }

    public Uri Root { get; }

    public ApiClient Api { get; }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public static async Task<ServerProcess> StartAsync(string dataDir, params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetTempPath(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The caller's settings come last, so they win over the cheap hashing values when a key is
        // repeated.
        string[] args = [Path.Combine(AppContext.BaseDirectory, "Kolvane.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
            "--PasswordHashing:MemoryKiB=64", "--PasswordHashing:Iterations=1", .. settings];
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        var builder = new StringBuilder();
        // Continuations run asynchronously so that the code awaiting the address does not run on
        // the thread that reads the output.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Keep(string? line)
        {
            // Standard output and standard error raise their events on different threads, and
            // StringBuilder is not thread-safe.
            lock (builder)
            {
                builder.AppendLine(line);
            }
        }

        process.OutputDataReceived += (_, e) =>
        {
            Keep(e.Data);
            if (e.Data is { } line && line.IndexOf("Now listening on: ", StringComparison.Ordinal) is >= 0 and var at)
            {
                listening.TrySetResult(line[(at + "Now listening on: ".Length)..].Trim());
            }
        };
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.EnableRaisingEvents = true;
        // A server that dies during start-up fails the wait at once instead of after 60 seconds;
        // once the address is known this has no effect.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server ended before it listened: " + builder));
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            var started = new ServerProcess(process, new Uri(address.TrimEnd('/') + "/"));
            lock (builder)
            {
                started.output.Append(builder);
            }

            return started;
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Api.Dispose();
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        // Waiting for the exit means the process no longer holds its files when the caller cleans
        // up the data folder.
        await process.WaitForExitAsync();
        process.Dispose();
    }
}
