/*
 * Starts the built server DLL as a separate dotnet process and learns its address from its console
 * output. One task carries the outcome of the start: the output handler completes it with the
 * address, the exit handler fails it with the output so far. The test then calls the server over
 * HTTP, checks that database and outbox lie in the given data folder, stops the process and
 * finally searches its output for the password.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>The shipped program, started the way the README says.</summary>
public sealed class ServerProcessTests
{
    [Fact]
    public async Task Dotnet_dll_with_urls_and_data_dir_serves_on_sqlite_in_that_folder_with_its_outbox()
    {
        var dataDir = Directory.CreateTempSubdirectory("kolvane-server-proc-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetTempPath(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each argument itself, so paths with blanks survive. The hashing
        // settings are kept small so that registering costs little time.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kolvane.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--PasswordHashing:MemoryKiB=64", "--PasswordHashing:Iterations=1" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        string Output()
        {
            // Output handlers run on other threads and StringBuilder is not thread-safe, so every
            // access takes this lock.
            lock (output)
            {
                return output.ToString();
            }
        }

        // Port 0: the server takes a free port itself and says which, so no other process can take it in between.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }

            // Data is null when the stream ends. The pattern keeps the index of the phrase in a
            // variable, and what follows the phrase is the address.
            if (e.Data is { } line && line.IndexOf("Now listening on: ", StringComparison.Ordinal) is >= 0 and var at)
            {
                listening.TrySetResult(line[(at + "Now listening on: ".Length)..].Trim());
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        process.EnableRaisingEvents = true;
        // Once an address is set this has no effect, so killing the process below does not disturb
        // the finished task.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server ended before it listened: " + Output()));
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            // With a slash at its end, the base address lets relative paths such as "health"
            // resolve beneath it.
            using var api = new ApiClient(new HttpClient { BaseAddress = new Uri(address.TrimEnd('/') + "/") });

            using var health = await api.Http.GetAsync("health");
            var register = await api.PostAsync("/auth/register", new { username = "procuser", email = "proc@example.org", password = TestAccounts.Password });

            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal(HttpStatusCode.Created, register.Status);
            Assert.True(File.Exists(Path.Combine(dataDir, "kolvane.db")));
            Assert.Single(await new Outbox(Path.Combine(dataDir, "outbox")).WaitForAsync("proc@example.org"));
        }
        finally
        {
            // The process must be gone before its folder is deleted, as open files can block that.
            // Waiting for the exit also drains the redirected output, so the check below sees all
            // of it.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(dataDir, recursive: true);
        }

        lock (output)
        {
            Assert.DoesNotContain(TestAccounts.Password, output.ToString());
        }
    }

}
