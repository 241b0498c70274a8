/*
 * Runs the server inside the test process and gives tests its address, API client, log lines,
 * outbox and services. StartAsync settles the data folder and settings, builds and starts the app,
 * then reads back the address it bound. RestartAsync stops this instance and hands its storage to
 * a new one, while DisposeAsync stops it and deletes the folder if this instance still owns it.
 */
using Kolvane.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>The real server on a free loopback port, with a manual clock and a log sink.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// True while this instance has to delete DataDir; RestartAsync passes the duty to its
    /// successor.
    /// </summary>
    private bool ownsDataDir;
    private bool stopped;

    private RunningServer(WebApplication app, ServerSetup setup, string dataDir, bool ownsDataDir, LogSink logs, Uri root)
    {
        this.app = app;
        this.ownsDataDir = ownsDataDir;
        Setup = setup;
        DataDir = dataDir;
        Logs = logs;
        Root = root;
        Api = new ApiClient(new HttpClient { BaseAddress = root, Timeout = TimeSpan.FromSeconds(30) });
    }

    public ServerSetup Setup { get; }

    public string DataDir { get; }

    public string OutboxDir => Path.Combine(DataDir, "outbox");

    public ManualTimeProvider Time => Setup.Time;

    public LogSink Logs { get; }

    /// <summary>Scheme, host and port, without "/api/v1".</summary>
    public Uri Root { get; }

    public ApiClient Api { get; }

    public Outbox Outbox => new(OutboxDir);

    public IServiceProvider Services => app.Services;

    public static Task<RunningServer> StartAsync(ServerSetup? setup = null)
    {
        setup ??= new ServerSetup();
        // Only a folder created here is owned; one named by the caller is left in place on
        // dispose.
        return StartAsync(setup, setup.DataDir is null);
    }

    private static async Task<RunningServer> StartAsync(ServerSetup setup, bool ownsDataDir)
    {
        var dataDir = setup.DataDir ?? Directory.CreateTempSubdirectory("kolvane-server-test-").FullName;
        var settings = new Dictionary<string, string>
        {
            ["Logging:LogLevel:Default"] = "Information",
            ["Logging:Console:LogLevel:Default"] = "None",
            ["RateLimits:Register:PermitLimit"] = "100000",
            ["RateLimits:Login:PermitLimit"] = "100000",
            ["RateLimits:Refresh:PermitLimit"] = "100000",
            ["RateLimits:Verify:PermitLimit"] = "100000",
            ["RateLimits:Resend:PermitLimit"] = "100000",
        };
        if (!setup.ProductionHashing)
        {
            settings["PasswordHashing:MemoryKiB"] = "64";
            settings["PasswordHashing:Iterations"] = "1";
        }

        if (setup.Postgres is not null)
        {
            settings["ConnectionStrings:Postgres"] = setup.Postgres;
        }

        // Applied last, so a test's own value replaces a default with the same key, for example a
        // low RateLimits:Login:PermitLimit in place of 100000.
        foreach (var (key, value) in setup.Settings)
        {
            settings[key] = value;
        }

        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir };
        args.AddRange(settings.Select(kv => $"--{kv.Key}={kv.Value}"));
        var logs = new LogSink();
        var app = ServerApp.Build([.. args], services =>
        {
            services.AddSingleton<TimeProvider>(setup.Time);
            services.AddSingleton<ILoggerProvider>(logs);
        });
        await app.StartAsync();
        // Port 0 in the arguments lets the system choose a free port, so the real address is known
        // only once the app has started.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, setup, dataDir, ownsDataDir, logs, new Uri(address));
    }

    /// <summary>Stops this server and starts another on the same storage, clock and settings.</summary>
    public async Task<RunningServer> RestartAsync(Func<ServerSetup, ServerSetup>? change = null)
    {
        await StopAsync();
        // The copied setup keeps the same ManualTimeProvider, so the clock goes on from where the
        // test left it.
        var next = Setup with { DataDir = DataDir };
        var owns = ownsDataDir;
        // Given up here so that disposing this instance does not delete the folder its successor
        // is using.
        ownsDataDir = false;
        return await StartAsync(change is null ? next : change(next), owns);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private async Task StopAsync()
    {
        // A test may restart and then dispose the same instance; the second call must not stop the
        // app again.
        if (stopped)
        {
            return;
        }

        stopped = true;
        Api.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        // Pooled SQLite connections keep the database file open, which can block deleting the
        // folder. This clears the pools of the whole process, not only this server's.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
