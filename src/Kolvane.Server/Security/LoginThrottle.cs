using System.Security.Cryptography;
using System.Text;
using Kolvane.Server.Storage;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Kolvane.Server.Security;

/// <summary>
/// Slows down guessing at one account wherever the guesses come from: after a few failures in a row each
/// further failure doubles the time in which the account's logins are refused unheard. The counts live in the
/// database, so every instance refuses alike. The address of the last successful login is exempt from the
/// wait (its own address limit still applies), so guessing from elsewhere cannot shut the owner out.
/// </summary>
public sealed class LoginThrottle(KolvaneDbContext db, WriteGate gate, TimeProvider time,
    IOptions<LoginThrottleOptions> options, ILogger<LoginThrottle> log)
{
    private readonly LoginThrottleOptions rules = options.Value;

    // What the check of this request read; a login that changes nothing needs no write.
    private (int Failures, string? TrustedAddress)? seen;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The time left before the account takes a login from this address, or null when it takes one now.</summary>
    public async Task<TimeSpan?> WaitAsync(int userId, string address)
    {
        var row = await db.LoginThrottles.AsNoTracking()
            .Where(t => t.UserId == userId)
            .Select(t => new { t.Failures, t.DelayedUntil, t.TrustedAddress })
            .SingleOrDefaultAsync();
        seen = row is null ? null : (row.Failures, row.TrustedAddress);
        var now = Now;
        if (row is null || row.DelayedUntil <= now || row.TrustedAddress == AddressHash(userId, address))
        {
            return null;
        }

        return TimeSpan.FromMilliseconds(row.DelayedUntil - now);
    }

    public async Task FailedAsync(int userId)
    {
        int failures;
        using (await gate.EnterAsync())
        {
            // One statement, so that failures counted at once on two instances both count.
            await db.Database.ExecuteSqlAsync($"""
                INSERT INTO "login_throttles" ("UserId", "Failures", "DelayedUntil") VALUES ({userId}, 1, 0)
                ON CONFLICT ("UserId") DO UPDATE SET "Failures" = "login_throttles"."Failures" + 1
                """);
            failures = await db.LoginThrottles.Where(t => t.UserId == userId).Select(t => t.Failures).SingleAsync();
        }

        if (Delay(failures) is not { } delay)
        {
            return;
        }

        var until = Now + (long)delay.TotalMilliseconds;
        using (await gate.EnterAsync())
        {
            await db.LoginThrottles.Where(t => t.UserId == userId && t.DelayedUntil < until)
                .ExecuteUpdateAsync(s => s.SetProperty(t => t.DelayedUntil, until));
        }

        log.LogWarning("Auth: logins of user {UserId} refused for {Seconds} s after {Failures} failed in a row",
            userId, (int)Math.Ceiling(delay.TotalSeconds), failures);
    }

    public async Task SucceededAsync(int userId, string address)
    {
        var trusted = AddressHash(userId, address);
        if (seen == (0, trusted))
        {
            return;
        }

        using var writing = await gate.EnterAsync();
        await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "login_throttles" ("UserId", "Failures", "DelayedUntil", "TrustedAddress") VALUES ({userId}, 0, 0, {trusted})
            ON CONFLICT ("UserId") DO UPDATE SET "Failures" = 0, "DelayedUntil" = 0, "TrustedAddress" = {trusted}
            """);
    }

    /// <summary>The wait after this many failures in a row, or null for none.</summary>
    internal TimeSpan? Delay(int failures)
    {
        var past = failures - Math.Max(0, rules.FreeFailures);
        if (past <= 0)
        {
            return null;
        }

        var max = rules.MaxDelay > TimeSpan.Zero ? rules.MaxDelay : TimeSpan.FromMinutes(15);
        var delay = rules.BaseDelay * Math.Pow(2, Math.Min(past - 1, 40));
        return delay < max ? delay : max;
    }

    // Stored as a hash tied to the account: the table says nothing about where its other users log in from.
    private static string AddressHash(int userId, string address) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{userId}|{address}")));
}
