/*
 * Builds the web application in one pass and returns it unstarted, so the caller runs it. Build
 * reads the configuration first, because the listening addresses, the data folder and the choice
 * of mail sender are settled before the container exists. It then registers the services, lets the
 * caller add its own, builds the app, prepares storage and hands over to Configure for the
 * middleware and endpoints. The absolute data folder found early on is shared by the options,
 * storage, outbox and startup checks. Middleware order in Configure matters, since each step sees
 * only what earlier ones let through.
 */
using System.Net;
using Kolvane.Server.Accounts;
using Kolvane.Server.Api;
using Kolvane.Server.Email;
using Kolvane.Server.Operations;
using Kolvane.Server.Pages;
using Kolvane.Server.Security;
using Kolvane.Server.Storage;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Prometheus;

namespace Kolvane.Server.Hosting;

/// <summary>Builds the server: configuration, services and the HTTP pipeline.</summary>
public static class ServerApp
{
    public const string DefaultUrls = "http://127.0.0.1:8080";

    /// <param name="args">Command line; "--data-dir DIR" sets the data folder.</param>
    /// <param name="configureServices">Replaces services after the defaults (tests set the time source here).</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? configureServices = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // CreateBuilder has already read args, but without this mapping "--data-dir" would not
        // reach Server:DataDir. Being the last source added, it wins over settings files and
        // environment variables.
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--data-dir"] = "Server:DataDir" });
        var metrics = builder.Configuration.GetSection("Metrics").Get<MetricsOptions>() ?? new MetricsOptions();
        // Null when no metrics address is set. A malformed address throws here, before the data
        // folder is touched.
        var metricsPort = MetricsEndpoint.Port(metrics);
        var urls = string.IsNullOrWhiteSpace(builder.Configuration["urls"]) ? DefaultUrls : builder.Configuration["urls"]!;
        builder.WebHost.UseUrls(metricsPort is null ? urls : urls + ";" + metrics.Urls.Trim());

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = PrefsBlob.MaxRequestBytes;
            // What a connection may hold unread: a body waiting for its turn at the large-body gate waits in
            // the client and the socket, not in the server's memory.
            kestrel.Limits.MaxRequestBufferSize = 64 * 1024;
        });

        // A snapshot for use during the build. Changes that configureServices makes to
        // ServerOptions do not reach the data folder or the proxy list taken from it.
        var server = builder.Configuration.GetSection("Server").Get<ServerOptions>() ?? new ServerOptions();
        // A relative folder resolves against the working directory, not the content root.
        var dataDir = Path.GetFullPath(string.IsNullOrWhiteSpace(server.DataDir) ? DataFolder.Default() : server.DataDir);
        DataFolder.EnsurePrivate(dataDir);

        var services = builder.Services;
        services.Configure<ServerOptions>(builder.Configuration.GetSection("Server"));
        // Runs after the binding above, so consumers of the options get the resolved absolute path
        // rather than the configured text.
        services.PostConfigure<ServerOptions>(o => o.DataDir = dataDir);
        services.Configure<TokenOptions>(builder.Configuration.GetSection("Tokens"));
        services.Configure<PasswordHashingOptions>(builder.Configuration.GetSection("PasswordHashing"));
        services.Configure<SmtpOptions>(builder.Configuration.GetSection("Smtp"));
        services.PostConfigure<SmtpOptions>(o =>
            o.OutboxDir = Path.GetFullPath(string.IsNullOrWhiteSpace(o.OutboxDir) ? Path.Combine(dataDir, "outbox") : o.OutboxDir));

        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<AccessTokenCache>();
        services.AddSingleton<LargeBodyGate>();
        services.AddSingleton<HotQueries>();
        services.AddScoped<TokenService>();
        services.AddScoped<VerificationMail>();
        services.AddSingleton<AlreadyRegisteredMail>();
        services.AddScoped<LoginThrottle>();
        services.Configure<LoginThrottleOptions>(builder.Configuration.GetSection("LoginThrottle"));
        services.AddSingleton<MailQueue>();
        services.AddHostedService<MailDispatcher>();
        services.AddHostedService<Memory.IdleMemoryTrimmer>();
        // Decided from the configuration while building, by the same blank-host test the mail
        // readiness check applies to its options.
        if (string.IsNullOrWhiteSpace(builder.Configuration["Smtp:Host"]))
        {
            services.AddSingleton<IEmailSender, OutboxEmailSender>();
        }
        else
        {
            services.AddSingleton<IEmailSender, SmtpEmailSender>();
        }

        services.AddKolvaneStorage(builder.Configuration, dataDir);
        services.AddKolvaneRateLimits(builder.Configuration.GetSection("RateLimits").Get<RateLimitOptions>() ?? new RateLimitOptions());
        services.AddKolvaneReadiness();
        MetricsEndpoint.Suppress();
        ServerMetrics.ListenToDatabase();
        // Must stay after the defaults: when one service is resolved, the last registration wins,
        // so a TimeProvider added here replaces the system clock.
        configureServices?.Invoke(services);

        var app = builder.Build();
        // Runs before the app is returned, hence before it listens or its hosted services start.
        app.Services.MigrateKolvaneStorage();
        // ApplicationStopping fires before the host stops its hosted services, so the queue is
        // completed while MailDispatcher has not yet been told to stop.
        app.Lifetime.ApplicationStopping.Register(() => app.Services.GetRequiredService<MailQueue>().Complete());
        Configure(app, server.TrustedProxies, metricsPort);
        // Mails carry verification tokens; those an older version left readable become the owner's only.
        var outbox = app.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<SmtpOptions>>().Value.OutboxDir;
        // The folder may not exist yet. Only .eml files directly inside it are handled, not those
        // in subfolders.
        if (Directory.Exists(outbox))
        {
            foreach (var mail in Directory.EnumerateFiles(outbox, "*.eml"))
            {
                DataFolder.MakePrivate(mail);
            }
        }

        // An open folder only earns a warning and the start goes on. The mode is printed in octal,
        // as chmod takes it: 493 becomes 755.
        if (DataFolder.OpenToOthers(dataDir) is { } mode)
        {
            app.Logger.LogWarning(
                "Server: data folder {DataDir} is open to other users (mode {Mode}); its files are owner-only, but make the folder private: chmod 700 {DataDir}",
                dataDir, Convert.ToString((int)mode, 8), dataDir);
        }

        app.Logger.LogInformation("Server: data folder {DataDir}, storage {Storage}", dataDir,
            string.IsNullOrWhiteSpace(builder.Configuration.GetConnectionString(StorageSetup.PostgresConnectionName)) ? "SQLite" : "PostgreSQL");
        return app;
    }

    /// <summary>
    /// Forwarded headers come first so that later steps see the client's address. The metrics port
    /// is answered next, outside logging and rate limits. The access log sits inside the exception
    /// handler, where it sees the exception and records 500, and outside the rate limiter, so that
    /// it also sees 429 answers.
    /// </summary>
    private static void Configure(WebApplication app, string[] trustedProxies, int? metricsPort)
    {
        if (trustedProxies.Length > 0)
        {
            // Rate limits count client addresses; behind a proxy that address comes from the proxy's header.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in trustedProxies)
            {
                // Takes plain IP addresses; a host name or a network range throws and stops the
                // start.
                forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            }

            app.UseForwardedHeaders(forwarded);
        }

        if (metricsPort is { } port)
        {
            app.UseMetricsPort(port);
        }

        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // A database that is away fails every request alike: StorageFaults counts those instead of a stack trace each.
            SuppressDiagnosticsCallback = handled => StorageFaults.KindOf(handled.Exception) is not null,
            ExceptionHandler = context => StorageFaults.AnswerAsync(context, app.Logger),
        });
        app.UseRouting();
        app.UseAccessLog();
        // Placed after routing so that the request metrics can be labelled with the matched
        // endpoint.
        if (metricsPort is not null)
        {
            app.UseHttpMetrics();
        }

        app.UseRateLimiter();
        app.MapHealth();
        app.MapReadiness();
        app.MapVerifyPage();
        app.MapProductPages();
        var api = app.MapGroup("/api/v1");
        api.MapAuthEndpoints();
        api.MapUserEndpoints();
    }
}
