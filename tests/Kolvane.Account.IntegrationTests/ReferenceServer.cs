using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Kolvane.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kolvane.Account.IntegrationTests;

/// <summary>
/// The reference server, in this process, on a free loopback port that stays the same across a stop and a start,
/// with its data in a temporary folder and a clock that moves only when the test says so.
/// </summary>
public sealed partial class ReferenceServer : IAsyncDisposable
{
    private readonly Dictionary<string, string> settings;
    private WebApplication? app;

    private ReferenceServer(Dictionary<string, string> settings)
    {
        this.settings = settings;
        DataDir = Directory.CreateTempSubdirectory("kolvane-account-it-").FullName;
    }

    /// <summary>The port the first start was given by the system; later starts ask for the same one.</summary>
    public int Port { get; private set; }

    public string DataDir { get; }

    public string ApiBase => $"http://127.0.0.1:{Port}/api/v1";

    public ServerClock Clock { get; } = new();

    public ServerLog Log { get; } = new();

    public bool IsRunning => app is not null;

    public static async Task<ReferenceServer> StartAsync(IDictionary<string, string>? extra = null)
    {
        var settings = new Dictionary<string, string>
        {
            ["Logging:LogLevel:Default"] = "Information",
            ["Logging:Console:LogLevel:Default"] = "None",
            ["PasswordHashing:MemoryKiB"] = "64",
            ["PasswordHashing:Iterations"] = "1",
        };
        foreach (var name in new[] { "Register", "Login", "Refresh", "Verify", "Resend" })
        {
            settings[$"RateLimits:{name}:PermitLimit"] = "100000";
        }

        foreach (var (k, v) in extra ?? new Dictionary<string, string>())
        {
            settings[k] = v;
        }

        var server = new ReferenceServer(settings);
        await server.StartAgainAsync();
        return server;
    }

    /// <summary>Starts the server (again) on the same port and storage.</summary>
    public async Task StartAgainAsync()
    {
        var args = new List<string> { "--urls", $"http://127.0.0.1:{Port}", "--data-dir", DataDir };
        // Port 0 at the first start: the system picks a free port, and no other process can take it meanwhile.
        args.AddRange(settings.Select(kv => $"--{kv.Key}={kv.Value}"));
        var built = ServerApp.Build([.. args], services =>
        {
            services.AddSingleton<TimeProvider>(Clock);
            services.AddSingleton<ILoggerProvider>(Log);
        });
        await built.StartAsync();
        app = built;
        if (Port == 0)
        {
            var address = built.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
                .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses.Single();
            Port = new Uri(address).Port;
        }
    }

    public async Task StopAsync()
    {
        if (app is null)
        {
            return;
        }

        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        app = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The verification token of the latest mail to <paramref name="address"/> in the server's outbox.</summary>
    public string LatestVerificationToken(string address)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            var outbox = Path.Combine(DataDir, "outbox");
            var mails = Directory.Exists(outbox)
                ? Directory.GetFiles(outbox, "*.eml").Order().Select(File.ReadAllText).Where(t => t.Contains(address, StringComparison.OrdinalIgnoreCase)).ToList()
                : [];
            if (mails.Count > 0 && TokenLine().Match(mails[^1]) is { Success: true } m)
            {
                return m.Groups[1].Value;
            }

            Thread.Sleep(20);
        }

        throw new TimeoutException("no verification mail to " + address);
    }

    [GeneratedRegex(@"^\s{4}([A-Za-z0-9_-]{43})\r?$", RegexOptions.Multiline)]
    private static partial Regex TokenLine();
}

/// <summary>The server's clock: real time plus whatever the test has added.</summary>
public sealed class ServerClock : TimeProvider
{
    private long offsetTicks;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow().AddTicks(Interlocked.Read(ref offsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref offsetTicks, by.Ticks);
}

/// <summary>Every line the server logs.</summary>
public sealed class ServerLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}");
    }
}
