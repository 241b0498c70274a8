/*
 * Drives one account through registration, verification, good and failed logins, refresh, reuse of
 * a spent token and logout, then searches the log and the database files for the secrets used on
 * the way. Log lines may hold neither the clear values nor their hashes; the database may hold
 * hashes but not the clear tokens or password. Each search is paired with a check that expected
 * content is present, so an empty log or unread file cannot pass.
 */
using System.Net;
using System.Text;
using Kolvane.Server.Security;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class SecretsTests
{
    [Fact]
    public async Task No_password_token_or_hash_reaches_a_log_line_or_the_database_in_clear()
    {
        // The named categories are set as well, because a more specific log level overrides the
        // default. With no reuse grace, the second use of a refresh token below is refused at
        // once.
        var setup = new ServerSetup()
            .With("Logging:LogLevel:Default", "Trace")
            .With("Logging:LogLevel:Microsoft", "Trace")
            .With("Logging:LogLevel:Microsoft.AspNetCore", "Trace")
            .With("Logging:LogLevel:Microsoft.EntityFrameworkCore", "Trace")
            .With("Tokens:RefreshReuseGrace", "00:00:00");
        await using var server = await RunningServer.StartAsync(setup);
        var (name, email) = await server.RegisterAsync();
        var verification = await server.Outbox.LatestTokenAsync(email);
        await server.Api.PostAsync("/auth/verify-email", new { token = verification });
        var session = await server.LoginAsync(name, email);
        await server.Api.PostAsync("/auth/login", new { login = name, password = "a wrong password" });
        var rotated = await server.RefreshAsync(session.RefreshToken);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.RefreshAsync(session.RefreshToken)).Status);
        // A fresh login, so a refresh token's hash that must be in the database is known later.
        var again = await server.LoginAsync(name, email);
        await server.Api.GetAsync("/users/me/prefs", again.AccessToken);
        await server.Api.PostAsync("/auth/logout", new { refresh_token = again.RefreshToken });

        var tokens = new[] { verification, session.AccessToken, session.RefreshToken, rotated.Text("access_token"), rotated.Text("refresh_token"), again.AccessToken, again.RefreshToken };
        var passwordHash = PasswordHashTests.ReadHashes(server).Single();
        // The sixth piece of the password hash is also searched alone, in case it is logged
        // without the rest.
        var secrets = tokens.Concat(tokens.Select(OpaqueToken.Hash)).Append(TestAccounts.Password).Append("a wrong password")
            .Append(passwordHash).Append(passwordHash.Split('$')[5]).ToList();

        var logs = server.Logs.Lines;
        Assert.Contains(logs, l => l.Contains("Executed DbCommand", StringComparison.Ordinal));
        Assert.Contains(logs, l => l.Contains("/api/v1/auth/login", StringComparison.Ordinal));
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(logs, l => l.Contains(secret, StringComparison.Ordinal));
        }

        var database = ReadDatabaseFiles(server.DataDir);
        Assert.Contains(OpaqueToken.Hash(again.RefreshToken), database);
        foreach (var secret in tokens.Append(TestAccounts.Password))
        {
            Assert.DoesNotContain(secret, database);
        }
    }

    /// <summary>
    /// The pattern also takes in SQLite's side files, where recent writes may still sit. Sharing is
    /// wide open because the server is still running, and Latin-1 turns each byte into one
    /// character, so ASCII secrets stay findable in binary data.
    /// </summary>
    private static string ReadDatabaseFiles(string dataDir) => string.Concat(
        Directory.GetFiles(dataDir, "kolvane.db*").Select(f =>
        {
            using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.Latin1);
            return reader.ReadToEnd();
        }));
}
