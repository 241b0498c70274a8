using System.Collections.Concurrent;
using System.Net.Sockets;
using Kolvane.Server.Api;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kolvane.Server.Storage;

/// <summary>
/// Failures of the database itself (down, unreachable, out of disk or connections), and an overloaded password
/// hashing queue, which the API answers with
/// 503 and Retry-After instead of 500. While the database is away every request fails alike, so the log gets
/// one line when a kind of failure starts and then one line per interval with how often it came again.
/// </summary>
public sealed class StorageFaults : IDisposable
{
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    private readonly ConcurrentDictionary<string, Tally> tallies = new(StringComparer.Ordinal);
    private readonly TimeProvider time;
    private readonly ILogger log;
    private readonly TimeSpan interval;
    private readonly ITimer flusher;

    public StorageFaults(TimeProvider time, ILogger<StorageFaults> log, TimeSpan? interval = null)
    {
        this.time = time;
        this.log = log;
        this.interval = interval ?? TimeSpan.FromSeconds(10);
        flusher = time.CreateTimer(_ => Flush(), null, this.interval, this.interval);
    }

    /// <summary>The last kind of failure and when it came, for readiness checks; null before any.</summary>
    public (string Kind, DateTimeOffset At)? Last { get; private set; }

    /// <summary>What kind of storage failure this is, or null when it is none (a fault of the code, say).</summary>
    public static string? KindOf(Exception? failure)
    {
        for (var e = failure; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case Security.HashingBusyException:
                    // Not the database, but answered the same way: come back in a moment.
                    return "password hashing queue full";
                case PostgresException pg when IsUnavailable(pg.SqlState):
                    return $"PostgreSQL {pg.SqlState}";
                case PostgresException:
                    return null;
                case NpgsqlException npgsql:
                    return npgsql.InnerException is SocketException socket ? $"PostgreSQL unreachable ({socket.SocketErrorCode})"
                        : npgsql.InnerException is TimeoutException || npgsql.Message.Contains("timeout", StringComparison.OrdinalIgnoreCase) ? "PostgreSQL timeout"
                        : "PostgreSQL connection";
                case SqliteException sqlite when sqlite.SqliteErrorCode is 5 or 6 or 8 or 10 or 13 or 14:
                    return sqlite.SqliteErrorCode switch
                    {
                        13 => "SQLite disk full",
                        10 => "SQLite I/O error",
                        8 => "SQLite read-only",
                        14 => "SQLite cannot open",
                        _ => "SQLite busy",
                    };
            }
        }

        return null;
    }

    /// <summary>The answer to a request that failed: 503 with Retry-After for a storage fault, else 500.</summary>
    public static async Task AnswerAsync(HttpContext context, ILogger log)
    {
        var failure = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        if (KindOf(failure) is { } kind)
        {
            context.RequestServices.GetRequiredService<StorageFaults>().Report(kind);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = ((int)RetryAfter.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await context.Response.WriteAsJsonAsync(new ApiErrorResponse("Service temporarily unavailable; try again later"), WireJson.Wire.ApiErrorResponse);
            return;
        }

        log.LogError("Server: request failed ({Error})", failure?.GetType().Name);
        context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        await context.Response.WriteAsJsonAsync(new ApiErrorResponse("Internal server error"), WireJson.Wire.ApiErrorResponse);
    }

    public void Report(string kind)
    {
        var now = time.GetUtcNow();
        Last = (kind, now);
        var tally = tallies.GetOrAdd(kind, _ => new Tally());
        lock (tally)
        {
            if (tally.Since is null)
            {
                tally.Since = now;
                log.LogError("Storage: {Kind}; answering 503 until the database is back", kind);
                return;
            }

            tally.Count++;
            if (now - tally.Since.Value < interval)
            {
                return;
            }
        }

        Flush();
    }

    public void Dispose() => flusher.Dispose();

    /// <summary>Writes the counts of the interval that has run out and forgets kinds that stopped.</summary>
    private void Flush()
    {
        var now = time.GetUtcNow();
        foreach (var (kind, tally) in tallies)
        {
            lock (tally)
            {
                if (tally.Since is not { } since || now - since < interval)
                {
                    continue;
                }

                if (tally.Count == 0)
                {
                    tally.Since = null;
                    continue;
                }

                log.LogError("Storage: {Kind} {Count} more times in the last {Seconds} s", kind, tally.Count, (int)(now - since).TotalSeconds);
                tally.Count = 0;
                tally.Since = now;
            }
        }
    }

    // Classes 08 connection, 53 resources (disk full, out of memory, too many connections), 57 operator
    // intervention (shut down, starting up), 58 system I/O; 55000 is a database that takes no connections.
    private static bool IsUnavailable(string state) =>
        state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("53", StringComparison.Ordinal)
        || state.StartsWith("57", StringComparison.Ordinal) || state.StartsWith("58", StringComparison.Ordinal)
        || state == "55000" || state == "3D000";

    private sealed class Tally
    {
        public DateTimeOffset? Since { get; set; }

        public int Count { get; set; }
    }
}
