/*
 * Manages access and refresh tokens in families, a family being one login and all pairs later
 * rotated from it. IssueAsync opens a family, RotateAsync trades a refresh token for another pair
 * in the same family, and RevokeFamilyAsync ends the family in cache and database.
 * AuthenticateAsync asks the cache first and the database on a miss. Database writes happen while
 * holding the WriteGate, and times are Unix milliseconds.
 */
using Kolvane.Server.Hosting;
using Kolvane.Server.Storage;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Kolvane.Server.Security;

/// <summary>Issues, rotates, checks and revokes the bearer tokens of sessions.</summary>
public sealed class TokenService(KolvaneDbContext db, TimeProvider time, IOptions<TokenOptions> options,
    AccessTokenCache cache, WriteGate gate, HotQueries queries, ILogger<TokenService> log)
{
    private readonly TokenOptions lifetimes = options.Value;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Starts a new family for a fresh login.</summary>
    public async Task<TokenPair> IssueAsync(int userId)
    {
        var now = Now;
        // Held until the method returns, so the deletes and the insert run under one entry.
        using var writing = await gate.EnterAsync();
        // Expired rows of this user are of no use to anyone; dropping them here keeps the tables small.
        await db.AccessTokens.Where(t => t.UserId == userId && t.ExpiresAt <= now).ExecuteDeleteAsync();
        await db.RefreshTokens.Where(t => t.UserId == userId && t.ExpiresAt <= now).ExecuteDeleteAsync();
        var pair = Add(userId, Guid.NewGuid().ToString("N"), now);
        await db.SaveChangesAsync();
        return pair;
    }

    /// <summary>
    /// The order of checks decides the outcome: a token that was rotated and has since expired
    /// reports Expired and does not revoke its family.
    /// </summary>
    public async Task<(RefreshOutcome Outcome, TokenPair? Tokens)> RotateAsync(string refreshToken)
    {
        var now = Now;
        var hash = OpaqueToken.Hash(refreshToken);
        // Untracked on purpose: ExecuteUpdateAsync bypasses the change tracker, and a tracked
        // entity would still show the old RotatedAt when read again below.
        var record = await db.RefreshTokens.AsNoTracking().SingleOrDefaultAsync(t => t.TokenHash == hash);
        if (record is null)
        {
            return (RefreshOutcome.Unknown, null);
        }

        if (record.RevokedAt is not null)
        {
            return (RefreshOutcome.Revoked, null);
        }

        if (record.ExpiresAt <= now)
        {
            return (RefreshOutcome.Expired, null);
        }

        if (record.RotatedAt is null)
        {
            // Only one of two racing requests can set the mark; the other counts as a second presentation.
            int claimed;
            using (await gate.EnterAsync())
            {
                // Repeating the null tests inside the update makes check and mark one atomic step.
                // One row means this request won; zero means the token was rotated or revoked
                // since it was read.
                claimed = await db.RefreshTokens
                    .Where(t => t.Id == record.Id && t.RotatedAt == null && t.RevokedAt == null)
                    .ExecuteUpdateAsync(s => s.SetProperty(t => t.RotatedAt, now));
            }

            if (claimed == 1)
            {
                return Issued(await AddAndSaveAsync(record, now));
            }

            // Read again to learn which of the two happened. If it was not a revocation, RotatedAt
            // is now set, as the code below requires.
            record = await db.RefreshTokens.AsNoTracking().SingleAsync(t => t.Id == record.Id);
            if (record.RevokedAt is not null)
            {
                return (RefreshOutcome.Revoked, null);
            }
        }

        // A repeat shortly after rotation, such as a retry or the loser of a race, still gets a
        // pair. With a grace of 10000 ms and a rotation at 1000, a repeat at 5000 succeeds and one
        // at 11000 counts as reuse. RotatedAt is not moved, so repeats do not extend the grace.
        if (now - record.RotatedAt!.Value < (long)lifetimes.RefreshReuseGrace.TotalMilliseconds)
        {
            return Issued(await AddAndSaveAsync(record, now));
        }

        // Nothing here tells which holder of the token is the rightful one, so the session ends
        // for both.
        await RevokeFamilyAsync(record.FamilyId, now);
        log.LogWarning("Tokens: reuse of a rotated refresh token for user {UserId}; session family revoked", record.UserId);
        return (RefreshOutcome.ReuseDetected, null);
    }

    /// <summary>
    /// A null pair means the family was revoked while the new tokens were being stored.
    /// </summary>
    private static (RefreshOutcome, TokenPair?) Issued(TokenPair? pair) =>
        pair is null ? (RefreshOutcome.Revoked, null) : (RefreshOutcome.Rotated, pair);

    /// <summary>Ends the session the refresh token belongs to; unknown tokens are ignored.</summary>
    public async Task RevokeAsync(string refreshToken)
    {
        var hash = OpaqueToken.Hash(refreshToken);
        // State is not checked, so even an expired or already rotated token ends its family. No
        // matching row yields null.
        var familyId = await db.RefreshTokens.Where(t => t.TokenHash == hash).Select(t => t.FamilyId).SingleOrDefaultAsync();
        if (familyId is not null)
        {
            await RevokeFamilyAsync(familyId, Now);
        }
    }

    /// <summary>The user id behind a live access token, or null.</summary>
    public async Task<int?> AuthenticateAsync(string accessToken)
    {
        var now = Now;
        var hash = OpaqueToken.Hash(accessToken);
        if (cache.Find(hash, now) is { } cached)
        {
            return cached;
        }

        // The query returns only unrevoked, unexpired tokens, so a rejected token is never cached
        // and is looked up again each time.
        var found = await queries.LiveAccessToken(db, hash, now);
        if (found is null)
        {
            return null;
        }

        // The family id goes along because revocation addresses the cache by family.
        cache.Add(hash, found.UserId, found.FamilyId, found.ExpiresAt, now);
        return found.UserId;
    }

    private async Task<TokenPair?> AddAndSaveAsync(RefreshTokenRecord parent, long now)
    {
        var pair = Add(parent.UserId, parent.FamilyId, now);
        using (await gate.EnterAsync())
        {
            // Save before looking at the parent. A revocation then either comes later and covers
            // the new rows, or came earlier and shows on the parent; the reverse order would leave
            // a gap between the two.
            await db.SaveChangesAsync();
        }

        // A racing reuse may have revoked the family before the new pair was stored: revoke it again.
        if (await db.RefreshTokens.AnyAsync(t => t.Id == parent.Id && t.RevokedAt != null))
        {
            await RevokeFamilyAsync(parent.FamilyId, now);
            return null;
        }

        return pair;
    }

    /// <summary>
    /// Only queues the two rows; the caller must save them inside the gate. The plain tokens exist
    /// solely in the returned pair and cannot be recovered from the rows.
    /// </summary>
    private TokenPair Add(int userId, string familyId, long now)
    {
        var access = OpaqueToken.Create();
        var refresh = OpaqueToken.Create();
        db.AccessTokens.Add(new AccessTokenRecord
        {
            UserId = userId,
            FamilyId = familyId,
            TokenHash = OpaqueToken.Hash(access),
            ExpiresAt = now + (long)lifetimes.AccessLifetime.TotalMilliseconds,
        });
        db.RefreshTokens.Add(new RefreshTokenRecord
        {
            UserId = userId,
            FamilyId = familyId,
            TokenHash = OpaqueToken.Hash(refresh),
            CreatedAt = now,
            ExpiresAt = now + (long)lifetimes.RefreshLifetime.TotalMilliseconds,
        });
        return new TokenPair(access, refresh);
    }

    private async Task RevokeFamilyAsync(string familyId, long now)
    {
        // AuthenticateAsync trusts a cache hit without asking the database, so updating the tables
        // alone would not stop cached access tokens.
        cache.Revoke(familyId, now);
        using var writing = await gate.EnterAsync();
        // Skipping rows already marked keeps the time of the first revocation and makes repeated
        // calls harmless.
        await db.RefreshTokens.Where(t => t.FamilyId == familyId && t.RevokedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.RevokedAt, now));
        await db.AccessTokens.Where(t => t.FamilyId == familyId && t.RevokedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.RevokedAt, now));
    }
}
