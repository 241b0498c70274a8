/*
 * Tests what the server makes of a failing database: how the failure is named, how it is logged
 * and what requests get while it lasts. KindOf turns an exception into a short kind or null,
 * Report is fed such kinds under a hand-moved clock, and a running server is cut off from
 * PostgreSQL and let back in. SetConnectionsAsync does the cutting, and the outage test opens the
 * database again before dropping it.
 */
using System.Net;
using System.Net.Sockets;
using Kolvane.Server.Storage;
using Kolvane.Server.Tests.Infrastructure;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Kolvane.Server.Tests.Storage;

public sealed class StorageFaultTests
{
    /// <summary>
    /// Pairs an exception with the kind expected of it; null means it is no storage fault. The
    /// disk-full row wraps its SqliteException in another exception, so KindOf has to look at inner
    /// exceptions too.
    /// </summary>
    public static TheoryData<Exception, string?> Failures => new()
    {
        { new NpgsqlException("Failed to connect", new SocketException((int)SocketError.ConnectionRefused)), "PostgreSQL unreachable (ConnectionRefused)" },
        { new NpgsqlException("The operation has timed out", new TimeoutException()), "PostgreSQL timeout" },
        { new PostgresException("could not extend file: No space left on device", "ERROR", "ERROR", "53100"), "PostgreSQL 53100" },
        { new PostgresException("terminating connection due to administrator command", "FATAL", "FATAL", "57P01"), "PostgreSQL 57P01" },
        { new PostgresException("sorry, too many clients already", "FATAL", "FATAL", "53300"), "PostgreSQL 53300" },
        { new InvalidOperationException("wrapped", new SqliteException("database or disk is full", 13)), "SQLite disk full" },
        { new SqliteException("disk I/O error", 10), "SQLite I/O error" },
        // Faults of the code or of the data stay 500s.
        { new PostgresException("duplicate key value violates unique constraint", "ERROR", "ERROR", "23505"), null },
        { new PostgresException("syntax error", "ERROR", "ERROR", "42601"), null },
        { new SqliteException("UNIQUE constraint failed", 19), null },
        { new InvalidOperationException("a bug"), null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Only_failures_of_the_database_itself_count_as_storage_faults(Exception failure, string? kind) =>
        Assert.Equal(kind, StorageFaults.KindOf(failure));

    [Fact]
    public void Each_kind_gets_one_line_when_it_starts_and_then_one_count_per_interval()
    {
        var time = new ManualTimeProvider();
        var sink = new LogSink();
        using var factory = LoggerFactory.Create(b => b.AddProvider(sink));
        using var faults = new StorageFaults(time, factory.CreateLogger<StorageFaults>(), TimeSpan.FromSeconds(10));

        // The first report of each kind is logged at once and the other 999 are only counted, so
        // 2,000 reports give two lines.
        for (var i = 0; i < 1000; i++)
        {
            faults.Report("PostgreSQL 57P01");
            faults.Report("SQLite disk full");
        }

        Assert.Equal(2, sink.Lines.Count);
        time.Advance(TimeSpan.FromSeconds(10));
        // This report comes after the interval and joins the 999 held back, hence 1,000 for
        // PostgreSQL. The disk-full count of 999 must come out as well, though that kind is not
        // reported again: two first lines and two counts make four.
        faults.Report("PostgreSQL 57P01");

        var lines = sink.Lines.ToArray();
        Assert.Equal(4, lines.Length);
        Assert.Contains(lines, l => l.Contains("PostgreSQL 57P01 1000 more times in the last 10 s", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("SQLite disk full 999 more times in the last 10 s", StringComparison.Ordinal));
        Assert.Equal("PostgreSQL 57P01", faults.Last?.Kind);
    }

    [SkippableFact]
    public async Task With_postgres_away_the_api_answers_503_with_retry_after_logs_little_and_recovers_by_itself()
    {
        var database = PostgresDatabase.Create();
        try
        {
            await using var server = await RunningServer.StartAsync(new ServerSetup { Postgres = database.ConnectionString });
            var session = await server.NewSessionAsync();
            var before = server.Logs.Lines.Count;

            await SetConnectionsAsync(database, allowed: false);
            var answers = new List<ApiAnswer>();
            // Thirty rounds of a read, a login and a write make 90 failing requests, so one line
            // per failure would far exceed the four allowed below.
            for (var i = 0; i < 30; i++)
            {
                answers.Add(await server.Api.GetAsync("/users/me/prefs", session.AccessToken));
                answers.Add(await server.Api.PostAsync("/auth/login", new { login = session.UserName, password = session.Password }));
                answers.Add(await server.Api.PutAsync("/users/me/prefs", new { game_settings = "{}", user_games = "{}" }, session.AccessToken));
            }

            Assert.All(answers, a =>
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, a.Status);
                Assert.Equal(TimeSpan.FromSeconds(5), a.Headers.RetryAfter?.Delta);
                Assert.False(string.IsNullOrEmpty(a.Detail));
            });
            // The access log has its line per request by design; every other line counts.
            var logged = server.Logs.Lines.Skip(before)
                .Where(l => !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Trace", StringComparison.Ordinal))
                .Where(l => !l.Contains($" {Kolvane.Server.Operations.AccessLog.Category}: ", StringComparison.Ordinal))
                .ToList();
            Assert.InRange(logged.Count, 1, 4);
            // Stack trace frames begin with this text, so the outage must be logged without
            // traces.
            Assert.All(logged, l => Assert.DoesNotContain("   at ", l));

            await SetConnectionsAsync(database, allowed: true);
            // The same server must answer the first request after the outage, with no restart and
            // with the old access token.
            Assert.Equal(HttpStatusCode.OK, (await server.Api.GetAsync("/users/me/prefs", session.AccessToken)).Status);
            await server.LoginAsync(session.UserName, session.Email);
        }
        finally
        {
            // A failed assertion can leave the database closed, so it is opened before the drop.
            // After a full run this repeats a setting that already holds.
            await SetConnectionsAsync(database, allowed: true);
            await database.DropAsync();
        }
    }

    /// <summary>Closes the database to new connections and ends the open ones, or opens it again.</summary>
    private static async Task SetConnectionsAsync(PostgresDatabase database, bool allowed)
    {
        // The command goes through the postgres database: the one under test refuses connections
        // while closed, and ending its sessions would end this one too.
        var admin = new NpgsqlConnectionStringBuilder(database.ConnectionString) { Database = "postgres", Pooling = false };
        await using var connection = new NpgsqlConnection(admin.ConnectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // ALLOW_CONNECTIONS false stops new connections but leaves open ones alone, so those have
        // to be terminated as well.
        command.CommandText = allowed
            ? $"ALTER DATABASE \"{database.Name}\" WITH ALLOW_CONNECTIONS true"
            : $"ALTER DATABASE \"{database.Name}\" WITH ALLOW_CONNECTIONS false; SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database.Name}'";
        await command.ExecuteNonQueryAsync();
    }
}
