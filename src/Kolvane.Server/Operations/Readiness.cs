using System.Text.Json;
using Kolvane.Server.Hosting;
using Kolvane.Server.Storage;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using MimeKit;

namespace Kolvane.Server.Operations;

/// <summary>
/// "/health/live" (the process answers) and "/health/ready" (it can serve players: the database answers within
/// a second, its schema is current and mail can go out). "/health" stays the game's connectivity probe.
/// </summary>
public static class Readiness
{
    public const string Database = "database";
    public const string Migrations = "migrations";
    public const string Mail = "mail";
    public const string Storage = "storage";

    /// <summary>How long the database may take to answer before the server counts as not ready.</summary>
    public static readonly TimeSpan DatabaseTimeout = TimeSpan.FromSeconds(1);

    public static void AddKolvaneReadiness(this IServiceCollection services)
    {
        services.AddHealthChecks()
            .AddDbContextCheck<KolvaneDbContext>(Database, HealthStatus.Unhealthy,
                customTestQuery: async (db, cancel) =>
                {
                    // A query, not only a connection: a pooled connection opens even while the server refuses work.
                    await db.Database.ExecuteSqlRawAsync("SELECT 1", cancel);
                    return true;
                })
            .AddCheck<StorageFaultCheck>(Storage)
            .AddCheck<MigrationsCheck>(Migrations)
            .AddCheck<MailCheck>(Mail);
        services.Configure<HealthCheckServiceOptions>(options =>
        {
            foreach (var check in options.Registrations)
            {
                check.Timeout = DatabaseTimeout;
            }
        });
    }

    public static void MapReadiness(this IEndpointRouteBuilder app)
    {
        app.MapHealthChecks("/health/live", new HealthCheckOptions
        {
            Predicate = _ => false,
            ResponseWriter = (context, _) =>
            {
                context.Response.ContentType = "application/json";
                context.Response.Headers.CacheControl = "no-store";
                return context.Response.WriteAsync("""{"status":"live"}""");
            },
        });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { ResponseWriter = Write });
    }

    /// <summary>{"status":"ready"} or {"status":"not ready","failing":{"database":"..."}}, never an exception's text.</summary>
    private static Task Write(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "application/json";
        context.Response.Headers.CacheControl = "no-store";
        var failing = report.Entries.Where(e => e.Value.Status == HealthStatus.Unhealthy)
            .ToDictionary(e => e.Key, e => e.Value.Exception is { } ex ? Describe(ex) : e.Value.Description ?? "failing");
        var json = failing.Count == 0 && report.Status != HealthStatus.Unhealthy
            ? JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = "ready" })
            : JsonSerializer.Serialize(new Dictionary<string, object> { ["status"] = "not ready", ["failing"] = failing });
        return context.Response.WriteAsync(json);
    }

    private static string Describe(Exception ex)
    {
        // Drivers wrap a cancelled or timed-out wait in their own exception.
        for (var inner = ex; inner is not null; inner = inner.InnerException)
        {
            if (inner is OperationCanceledException or TimeoutException)
            {
                return "no answer within " + DatabaseTimeout.TotalSeconds + " s";
            }
        }

        return "failed (" + ex.GetType().Name + ")";
    }

    /// <summary>
    /// A storage fault the requests met lately, by kind: "SELECT 1" still answers on a full disk, and says only
    /// "failed" while PostgreSQL is down, where the requests learned whether it refused or timed out.
    /// </summary>
    private sealed class StorageFaultCheck(StorageFaults faults, TimeProvider time) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            if (faults.LastOfStorage is not { } last)
            {
                return Task.FromResult(HealthCheckResult.Healthy());
            }

            var ago = time.GetUtcNow() - last.At;
            return Task.FromResult(ago < faults.Interval
                ? HealthCheckResult.Unhealthy($"{last.Kind}, {(int)ago.TotalSeconds} s ago")
                : HealthCheckResult.Healthy());
        }
    }

    /// <summary>A database another version migrated further or less far than this one is not served.</summary>
    private sealed class MigrationsCheck(KolvaneDbContext db) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            var pending = (await db.Database.GetPendingMigrationsAsync(cancellationToken)).ToList();
            return pending.Count == 0
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy(pending.Count + " pending: " + string.Join(", ", pending));
        }
    }

    /// <summary>SMTP needs a host and a sender address that parses; the development outbox a folder it may write.</summary>
    private sealed class MailCheck(IOptions<SmtpOptions> options) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            var smtp = options.Value;
            if (!MailboxAddress.TryParse(smtp.From, out _))
            {
                return Task.FromResult(HealthCheckResult.Unhealthy("Smtp:From is not a mail address"));
            }

            if (!string.IsNullOrWhiteSpace(smtp.Host))
            {
                return Task.FromResult(HealthCheckResult.Healthy("smtp"));
            }

            try
            {
                DataFolder.EnsurePrivate(smtp.OutboxDir);
                return Task.FromResult(File.GetAttributes(smtp.OutboxDir).HasFlag(FileAttributes.ReadOnly)
                    ? HealthCheckResult.Unhealthy("outbox folder is read-only")
                    : HealthCheckResult.Healthy("outbox"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Task.FromResult(HealthCheckResult.Unhealthy("outbox folder cannot be created"));
            }
        }
    }
}
