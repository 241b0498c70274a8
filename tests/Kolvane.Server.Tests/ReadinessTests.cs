/*
 * Starts servers in-process with RunningServer and checks over HTTP what the health endpoints
 * answer while something underneath is broken. A test breaks one thing (the migration history, the
 * mail settings, the reported storage faults or the link to PostgreSQL), calls GetAsync, then
 * reads the reason for a named check with Failing. Readiness must turn to 503 and name the failing
 * check, while liveness is asserted to stay 200 where it is asked. No server is shared between the
 * tests, because they damage its data or move its clock.
 */
using System.Net;
using System.Text.Json;
using Kolvane.Server.Storage;
using Kolvane.Server.Tests.Infrastructure;
using Kolvane.Server.Tests.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Kolvane.Server.Tests;

/// <summary>"/health/live" and "/health/ready" beside the game's unchanged "/health".</summary>
public sealed class ReadinessTests
{
    /// <summary>
    /// Parses the body before any status is looked at, so an answer that is not JSON throws here.
    /// Clone detaches the element from its JsonDocument, which lets callers keep it after this
    /// method returns. ContentType is null when the answer carries no such header.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body, string? ContentType)> GetAsync(RunningServer server, string path)
    {
        using var response = await server.Api.Http.GetAsync(path);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, JsonDocument.Parse(text).RootElement.Clone(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// GetProperty throws when "failing" or the named check is absent, so a check that wrongly
    /// passes also fails the test. To assert that a check is absent, use TryGetProperty as the
    /// tests below do.
    /// </summary>
    private static string Failing(JsonElement body, string check) => body.GetProperty("failing").GetProperty(check).GetString()!;

    [Fact]
    public async Task A_fresh_sqlite_server_is_live_and_ready_and_health_answers_as_before()
    {
        await using var server = await RunningServer.StartAsync();

        var live = await GetAsync(server, "health/live");
        var ready = await GetAsync(server, "health/ready");
        var health = await GetAsync(server, "health");

        Assert.Equal((HttpStatusCode.OK, "live", "application/json"), (live.Status, live.Body.GetProperty("status").GetString(), live.ContentType));
        Assert.Equal((HttpStatusCode.OK, "ready"), (ready.Status, ready.Body.GetProperty("status").GetString()));
        // Compares the raw JSON text, so an added property or even a changed space breaks this
        // assertion.
        Assert.Equal("""{"status":"ok"}""", health.Body.GetRawText());
    }

    [Fact]
    public async Task A_database_missing_a_migration_is_not_ready_and_says_which()
    {
        await using var server = await RunningServer.StartAsync();
        // Opens the running server's own database file beside it. With pooling off, disposing the
        // connection really closes the file instead of keeping a handle in the pool.
        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(server.DataDir, "kolvane.db")};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // Emptying the history leaves the tables in place but makes the applied migrations
            // look pending. The database still answers, which is why only "migrations" may be
            // reported and "database" must be missing from the failing checks.
            command.CommandText = "DELETE FROM \"__EFMigrationsHistory\"";
            await command.ExecuteNonQueryAsync();
        }

        var ready = await GetAsync(server, "health/ready");
        var live = await GetAsync(server, "health/live");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.Status);
        Assert.Equal("not ready", ready.Body.GetProperty("status").GetString());
        Assert.Contains("pending", Failing(ready.Body, "migrations"));
        Assert.False(ready.Body.GetProperty("failing").TryGetProperty("database", out _));
        Assert.Equal(HttpStatusCode.OK, live.Status);
    }

    /// <summary>
    /// The first case has a sender that does not parse and no outbox trouble; the second has a
    /// valid sender and a blocked outbox. The last argument must occur in the reason for "mail".
    /// Only whether outboxBlockedBy is null matters, not its text.
    /// </summary>
    [Theory]
    [InlineData("not an address", null, "Smtp:From")]
    [InlineData("Kolvane <no-reply@example.org>", "file", "outbox")]
    public async Task Mail_that_cannot_go_out_makes_the_server_not_ready(string from, string? outboxBlockedBy, string named)
    {
        var scratch = Directory.CreateTempSubdirectory("kolvane-ready-mail-").FullName;
        try
        {
            var setup = new ServerSetup().With("Smtp:From", from);
            if (outboxBlockedBy is not null)
            {
                // A file where the outbox folder should be: the folder cannot be made.
                var blocked = Path.Combine(scratch, "outbox");
                await File.WriteAllTextAsync(blocked, "");
                setup = setup.With("Smtp:OutboxDir", blocked);
            }

            // The server must still start with unusable mail settings, as the fault is expected
            // from the readiness answer. Being declared inside the try, it is disposed before the
            // finally block deletes the scratch folder.
            await using var server = await RunningServer.StartAsync(setup);

            var ready = await GetAsync(server, "health/ready");

            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.Status);
            Assert.Contains(named, Failing(ready.Body, "mail"));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Theory]
    [InlineData("SQLite disk full")]
    [InlineData("PostgreSQL unreachable (ConnectionRefused)")]
    public async Task A_storage_fault_the_requests_met_makes_the_server_not_ready_for_an_interval_and_names_it(string kind)
    {
        await using var server = await RunningServer.StartAsync();
        var faults = server.Services.GetRequiredService<StorageFaults>();

        faults.Report(kind);
        // Moves the manual clock, so the age in the message is exact: a report at 0 s read at 3 s
        // gives "3 s ago" without real waiting.
        server.Time.Advance(TimeSpan.FromSeconds(3));
        var during = await GetAsync(server, "health/ready");
        // The fault is now Interval plus 3 s old, which is past the interval, so readiness must
        // return with no call that clears the fault.
        server.Time.Advance(faults.Interval);
        var after = await GetAsync(server, "health/ready");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, during.Status);
        Assert.Equal(kind + ", 3 s ago", Failing(during.Body, "storage"));
        // The SQLite file itself is healthy here; the 503 has to come from the remembered fault
        // alone.
        Assert.False(during.Body.GetProperty("failing").TryGetProperty("database", out _));
        Assert.Equal(HttpStatusCode.OK, after.Status);
    }

    [Fact]
    public async Task A_full_password_hashing_queue_is_load_and_leaves_the_server_ready()
    {
        await using var server = await RunningServer.StartAsync();

        // Goes through the same Report call as the storage faults, but this kind must not count
        // against readiness. The clock is not moved, so the 200 cannot come from the report having
        // aged out.
        server.Services.GetRequiredService<StorageFaults>().Report(StorageFaults.HashingBusy);

        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server, "health/ready")).Status);
    }

    [SkippableFact]
    public async Task Postgresql_that_is_cut_or_hangs_makes_the_server_not_ready_and_it_recovers_by_itself()
    {
        var database = PostgresDatabase.Create();
        var direct = new NpgsqlConnectionStringBuilder(database.ConnectionString);
        // The server reaches PostgreSQL through this relay, so the test can cut or stall the link
        // without touching the cluster.
        await using var relay = new TcpRelay(direct.Host!, direct.Port);
        // Only the port is redirected; the host stays that of the configured cluster. Timeout is
        // Npgsql's limit in seconds for opening a connection, and at 5 it is longer than the 1 s
        // the check reports below.
        var viaRelay = new NpgsqlConnectionStringBuilder(database.ConnectionString) { Port = relay.Port, Timeout = 5 }.ConnectionString;
        try
        {
            await using var server = await RunningServer.StartAsync(new ServerSetup { Postgres = viaRelay });
            Assert.Equal(HttpStatusCode.OK, (await GetAsync(server, "health/ready")).Status);

            // With the link cut, readiness must fail while plain "health" still answers 200, since
            // that endpoint does not depend on the database.
            relay.Cut();
            var cut = await GetAsync(server, "health/ready");
            var healthWhileCut = await GetAsync(server, "health");

            relay.Mend();
            relay.Stall();
            // Measures real time, because a stalled socket does not follow the server's manual
            // clock.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var stalled = await GetAsync(server, "health/ready");
            var stalledFor = clock.Elapsed;

            relay.Mend();
            // Drops pooled connections left from the stall, so the next check opens a new one
            // through the mended relay. The call covers the pools of the whole process. The server
            // is not restarted, so the final 200 shows that it recovers.
            NpgsqlConnection.ClearAllPools();
            var back = await GetAsync(server, "health/ready");

            Assert.Equal(HttpStatusCode.ServiceUnavailable, cut.Status);
            Assert.StartsWith("failed", Failing(cut.Body, "database"));
            Assert.Equal(HttpStatusCode.OK, healthWhileCut.Status);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, stalled.Status);
            Assert.Contains("no answer within 1 s", Failing(stalled.Body, "database"));
            // A loose ceiling on purpose of the 1 s limit: it catches a check that hangs, yet
            // leaves a slow machine room.
            Assert.True(stalledFor < TimeSpan.FromSeconds(10), $"the stalled check took {stalledFor}");
            Assert.Equal(HttpStatusCode.OK, back.Status);
        }
        finally
        {
            // Uses the direct connection string, so the drop works whatever state the relay is in.
            // The server was disposed on leaving the try block.
            await database.DropAsync();
        }
    }
}
