using System.Data;
using System.Data.Common;
using Kolvane.Server.Storage;
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Security;

/// <summary>
/// Fixed windows counted in the database, so that every instance on it draws on the same permits: two
/// instances behind one proxy must not let a password be guessed twice as fast. One upsert per request.
/// </summary>
public sealed class SharedRateLimitStore(IServiceScopeFactory scopes, TimeProvider time)
{
    private const string upsert = """
        INSERT INTO "rate_limits" ("Key", "WindowStart", "Count") VALUES (@key, @start, 1)
        ON CONFLICT ("Key") DO UPDATE SET
            "Count" = CASE WHEN "rate_limits"."WindowStart" = @start THEN "rate_limits"."Count" + 1 ELSE 1 END,
            "WindowStart" = @start
        RETURNING "Count"
        """;

    private static readonly TimeSpan sweepEvery = TimeSpan.FromMinutes(10);
    private long lastSweep;

    /// <summary>Counts one request; answers whether it is within the limit and, when not, the time to wait.</summary>
    public async Task<(bool Allowed, TimeSpan RetryAfter)> TakeAsync(string key, int permits, TimeSpan window, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var windowMs = Math.Max(1, (long)window.TotalMilliseconds);
        var start = now - (now % windowMs);
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<KolvaneDbContext>();
        var connection = db.Database.GetDbConnection();
        if (connection.State != ConnectionState.Open)
        {
            await connection.OpenAsync(cancellationToken);
        }

        await using (var command = connection.CreateCommand())
        {
            command.CommandText = upsert;
            Add(command, "@key", key);
            Add(command, "@start", start);
            var count = Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture);
            if (now - Interlocked.Read(ref lastSweep) > sweepEvery.TotalMilliseconds)
            {
                Interlocked.Exchange(ref lastSweep, now);
                // Windows are at most hours long; a day-old one counts for nobody.
                await db.RateLimits.Where(r => r.WindowStart < now - (long)TimeSpan.FromDays(1).TotalMilliseconds).ExecuteDeleteAsync(cancellationToken);
            }

            return count <= permits ? (true, TimeSpan.Zero) : (false, TimeSpan.FromMilliseconds(start + windowMs - now));
        }
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
