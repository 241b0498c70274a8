/*
 * Runs two server instances on one PostgreSQL database and sends the steps of a flow now to one,
 * now to the other, so that state held by a single instance shows up as a wrong status. The first
 * test uses separate processes and real time; the other two run both servers in-process, each with
 * its own manual clock. Each test takes a database from PostgresDatabase.Create, which skips the
 * test when no cluster is configured, and drops it after the servers are disposed.
 */
using System.Diagnostics;
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests.Storage;

/// <summary>Two instances on one PostgreSQL database behave as one server.</summary>
public sealed class ScaleOutTests
{
    [SkippableFact]
    public async Task Two_processes_share_sessions_codes_and_the_account_lock()
    {
        var database = PostgresDatabase.Create();
        var dataA = Directory.CreateTempSubdirectory("kolvane-scale-a-").FullName;
        var dataB = Directory.CreateTempSubdirectory("kolvane-scale-b-").FullName;
        try
        {
            // The address limits are raised to 1000 so that a 429 below can only mean the account
            // lock. The base delay of one minute keeps that lock in force until the last
            // assertions.
            string[] settings = [$"--ConnectionStrings:Postgres={database.ConnectionString}", "--LoginThrottle:BaseDelay=00:01:00",
                "--RateLimits:Login:PermitLimit=1000", "--RateLimits:Register:PermitLimit=1000"];
            // A is awaited before B starts, so the two do not create the database at the same
            // moment.
            await using var a = await ServerProcess.StartAsync(dataA, settings);
            await using var b = await ServerProcess.StartAsync(dataB, settings);

            // Register on A, verify on B with the code from A's outbox, log in on A, log out on B.
            var name = TestAccounts.NewName("scale");
            var email = $"{name}@example.org";
            Assert.Equal(HttpStatusCode.Created, (await a.Api.PostAsync("/auth/register", new { username = name, email, password = TestAccounts.Password })).Status);
            // Mails are written under each instance's own data folder, so the code has to be read
            // where the registration was sent. Only the database carries it over to B.
            var code = await new Outbox(Path.Combine(dataA, "outbox")).LatestTokenAsync(email);
            Assert.Equal(HttpStatusCode.OK, (await b.Api.PostAsync("/auth/verify-email", new { token = code })).Status);
            var login = await a.Api.PostAsync("/auth/login", new { login = name, password = TestAccounts.Password });
            Assert.Equal(HttpStatusCode.OK, login.Status);
            var access = login.Text("access_token");
            // Makes A see the token before the logout; otherwise the wait below would not exercise
            // a cached token.
            Assert.Equal(HttpStatusCode.OK, (await a.Api.GetAsync("/users/me", access)).Status);
            Assert.Equal(HttpStatusCode.OK, (await b.Api.PostAsync("/auth/logout", new { refresh_token = login.Text("refresh_token") })).Status);
            // Starts once the logout has been answered, so the measured time is how long A goes on
            // accepting a token that is already ended.
            var clock = Stopwatch.StartNew();
            Assert.Equal(HttpStatusCode.Unauthorized, (await b.Api.GetAsync("/users/me", access)).Status);

            // A may have the token in its cache for at most a second.
            HttpStatusCode onA;
            // Polls every 50 ms and stops at the first answer other than 200, or after 3 s so that
            // a token that is never refused fails the assertion rather than hanging the test.
            while ((onA = (await a.Api.GetAsync("/users/me", access)).Status) == HttpStatusCode.OK && clock.Elapsed < TimeSpan.FromSeconds(3))
            {
                await Task.Delay(50);
            }

            Assert.Equal(HttpStatusCode.Unauthorized, onA);
            // Allows the one second of caching plus half a second for polling and slow requests.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"refused on A only after {clock.Elapsed}");

            // Ten wrong passwords, alternating between the instances, lock an account on both. (Not the first: its
            // last login came from this address, which its lock leaves out.)
            name = TestAccounts.NewName("lock");
            email = $"{name}@example.org";
            Assert.Equal(HttpStatusCode.Created, (await b.Api.PostAsync("/auth/register", new { username = name, email, password = TestAccounts.Password })).Status);
            code = await new Outbox(Path.Combine(dataB, "outbox")).LatestTokenAsync(email);
            Assert.Equal(HttpStatusCode.OK, (await a.Api.PostAsync("/auth/verify-email", new { token = code })).Status);
            // Even numbers go to A and odd ones to B, five each, so neither instance sees all ten
            // failures itself.
            for (var i = 0; i < 10; i++)
            {
                var status = (await (i % 2 == 0 ? a : b).Api.PostAsync("/auth/login", new { login = name, password = "wrong guess " + i })).Status;
                // Both answers are accepted because the lock may set in before the tenth attempt,
                // after which further guesses get 429.
                Assert.True(status is HttpStatusCode.Unauthorized or HttpStatusCode.TooManyRequests, status.ToString());
            }

            // The password is right this time, so a 429 from both instances can only come from the
            // shared lock.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await a.Api.PostAsync("/auth/login", new { login = name, password = TestAccounts.Password })).Status);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await b.Api.PostAsync("/auth/login", new { login = name, password = TestAccounts.Password })).Status);
        }
        finally
        {
            await database.DropAsync();
            Directory.Delete(dataA, recursive: true);
            Directory.Delete(dataB, recursive: true);
        }
    }

    [SkippableFact]
    public async Task The_address_limit_is_one_count_over_both_instances()
    {
        var database = PostgresDatabase.Create();
        try
        {
            // Four attempts per hour make the shared count visible: split evenly it is two per
            // instance, and separate counts would leave each with two to spare.
            var setup = new ServerSetup { Postgres = database.ConnectionString }
                .With("RateLimits:Login:PermitLimit", "4")
                .With("RateLimits:Login:Window", "01:00:00");
            await using var a = await RunningServer.StartAsync(setup);
            // B gets a clock of its own, which is why the test has to advance both clocks later.
            await using var b = await RunningServer.StartAsync(setup with { Time = new ManualTimeProvider() });
            const string body = """{"login":"nobody","password":"wrong guess"}""";

            var answers = new List<HttpStatusCode>();
            for (var i = 0; i < 4; i++)
            {
                answers.Add((await (i % 2 == 0 ? a : b).Api.SendAsync(HttpMethod.Post, "/auth/login", body)).Status);
            }

            Assert.All(answers, s => Assert.Equal(HttpStatusCode.Unauthorized, s));
            // The fifth and sixth attempts overall, yet only the third on each instance, so
            // refusing both proves a common count.
            var refusedA = await a.Api.SendAsync(HttpMethod.Post, "/auth/login", body);
            var refusedB = await b.Api.SendAsync(HttpMethod.Post, "/auth/login", body);
            Assert.Equal((HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests), (refusedA.Status, refusedB.Status));
            Assert.NotNull(refusedA.Headers.RetryAfter);

            // The next window opens for both.
            a.Time.Advance(TimeSpan.FromHours(1));
            b.Time.Advance(TimeSpan.FromHours(1));
            Assert.Equal(HttpStatusCode.Unauthorized, (await b.Api.SendAsync(HttpMethod.Post, "/auth/login", body)).Status);
        }
        finally
        {
            await database.DropAsync();
        }
    }

    [SkippableFact]
    public async Task A_token_logged_out_on_one_instance_is_refused_on_the_other_once_its_second_in_the_cache_is_over()
    {
        var database = PostgresDatabase.Create();
        try
        {
            var setup = new ServerSetup { Postgres = database.ConnectionString };
            await using var a = await RunningServer.StartAsync(setup);
            await using var b = await RunningServer.StartAsync(setup with { Time = new ManualTimeProvider() });
            var session = await a.NewSessionAsync();
            // Puts the token into A's cache, the state that the logout on B cannot reach directly.
            Assert.Equal(HttpStatusCode.OK, (await a.Api.GetAsync("/users/me", session.AccessToken)).Status);

            // Only the refresh token is sent, yet the access token of the same session must stop
            // working too.
            await b.Api.PostAsync("/auth/logout", new { refresh_token = session.RefreshToken });

            Assert.Equal(HttpStatusCode.Unauthorized, (await b.Api.GetAsync("/users/me", session.AccessToken)).Status);
            // Exactly one second, so the cached entry must already count as expired at the limit
            // itself. With the manual clock no polling is needed, unlike in the test with two
            // processes.
            a.Time.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(HttpStatusCode.Unauthorized, (await a.Api.GetAsync("/users/me", session.AccessToken)).Status);
        }
        finally
        {
            await database.DropAsync();
        }
    }
}
