/*
 * Starts the server as a separate process with the JSON console formatter and checks that a
 * request leaves an access entry with its fields as structured values. The output callback puts
 * lines into a blocking queue, and Next takes them out until one matches. The steps depend on each
 * other: the listening entry gives the address, the request goes there, and only then can the
 * access entry appear.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Kolvane.Server.Tests;

/// <summary>The shipped program logging JSON to its console, the way a log collector reads it.</summary>
public sealed class JsonLogProcessTests
{
    [Fact]
    public async Task With_the_json_formatter_the_access_line_carries_its_fields_one_object_a_line()
    {
        var dataDir = Directory.CreateTempSubdirectory("kolvane-json-log-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetTempPath(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kolvane.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Logging:Console:FormatterName=json" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Hands lines from the output callback to the test, which can block on it until the next
        // one arrives.
        var lines = new System.Collections.Concurrent.BlockingCollection<string>();
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream and is not an entry.
            if (e.Data is { } line)
            {
                lines.Add(line);
            }
        };
        process.BeginOutputReadLine();
        // Standard error is read though nobody listens to it, since a full pipe would block the
        // server.
        process.BeginErrorReadLine();
        try
        {
            // Entries that do not match are consumed, so calls must follow the order of the log.
            // Each line is parsed on its own, so one that is not a complete JSON value fails the
            // test. The 30 seconds cover the whole call, not a single line.
            JsonElement Next(Func<JsonElement, bool> wanted)
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                while (true)
                {
                    var entry = JsonDocument.Parse(lines.Take(limit.Token)).RootElement.Clone();
                    if (wanted(entry))
                    {
                        return entry;
                    }
                }
            }

            var listening = Next(e => e.GetProperty("Message").GetString()!.StartsWith("Now listening on: ", StringComparison.Ordinal));
            var address = listening.GetProperty("Message").GetString()!["Now listening on: ".Length..];
            using var http = new HttpClient { BaseAddress = new Uri(address.TrimEnd('/') + "/") };
            // The answer itself is not checked here; the request is made for the log entry it
            // causes.
            using (await http.GetAsync("health/ready"))
            {
            }

            var access = Next(e => e.GetProperty("Category").GetString() == "Kolvane.Server.Access");
            var state = access.GetProperty("State");

            Assert.Equal("GET", state.GetProperty("Method").GetString());
            Assert.Equal("/health/ready", state.GetProperty("Route").GetString());
            // GetInt32 throws on a JSON string, so this also checks that the status is logged as a
            // number.
            Assert.Equal(200, state.GetProperty("Status").GetInt32());
            Assert.Equal("127.0.0.1", state.GetProperty("Client").GetString());
        }
        finally
        {
            // The process must be gone before the folder is deleted, as it may still hold files
            // there.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
