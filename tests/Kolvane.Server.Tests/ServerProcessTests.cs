using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetTempPath(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kolvane.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--PasswordHashing:MemoryKiB=64", "--PasswordHashing:Iterations=1" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var listening = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }

            if (e.Data?.Contains("Now listening on", StringComparison.Ordinal) == true)
            {
                listening.TrySetResult();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            using var api = new ApiClient(new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") });

            using var health = await api.Http.GetAsync("health");
            var register = await api.PostAsync("/auth/register", new { username = "procuser", email = "proc@example.org", password = TestAccounts.Password });

            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal(HttpStatusCode.Created, register.Status);
            Assert.True(File.Exists(Path.Combine(dataDir, "kolvane.db")));
            Assert.Single(await new Outbox(Path.Combine(dataDir, "outbox")).WaitForAsync("proc@example.org"));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(dataDir, recursive: true);
        }

        lock (output)
        {
            Assert.DoesNotContain(TestAccounts.Password, output.ToString());
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
