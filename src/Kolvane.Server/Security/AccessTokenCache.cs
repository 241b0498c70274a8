using System.Collections.Concurrent;
using Kolvane.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Kolvane.Server.Security;

/// <summary>
/// Remembers live access tokens for a short while, so that a request costs no token query. Revocations in
/// this process take effect at once; another process on the same database sees them within the cache time.
/// </summary>
public sealed class AccessTokenCache(IOptions<TokenOptions> options)
{
    private const int maxEntries = 100_000;

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    // Families revoked within the cache time: a lookup that read the token just before the revocation
    // must not put it back.
    private readonly ConcurrentDictionary<string, long> revoked = new(StringComparer.Ordinal);
    private readonly long cacheMs = (long)options.Value.AccessCacheTime.TotalMilliseconds;

    public int? Find(string hash, long now)
    {
        if (!entries.TryGetValue(hash, out var entry))
        {
            return null;
        }

        if (now < entry.ExpiresAt && now < entry.CachedUntil && !revoked.ContainsKey(entry.FamilyId))
        {
            return entry.UserId;
        }

        entries.TryRemove(hash, out _);
        return null;
    }

    public void Add(string hash, int userId, string familyId, long expiresAt, long now)
    {
        if (cacheMs <= 0 || revoked.ContainsKey(familyId))
        {
            return;
        }

        if (entries.Count >= maxEntries)
        {
            entries.Clear();
        }

        entries[hash] = new Entry(userId, familyId, expiresAt, now + cacheMs);
    }

    public void Revoke(string familyId, long now)
    {
        if (cacheMs <= 0)
        {
            return;
        }

        if (revoked.Count >= maxEntries)
        {
            foreach (var (family, until) in revoked)
            {
                if (until <= now)
                {
                    revoked.TryRemove(family, out _);
                }
            }
        }

        revoked[familyId] = now + cacheMs;
        foreach (var (hash, entry) in entries)
        {
            if (entry.FamilyId == familyId)
            {
                entries.TryRemove(hash, out _);
            }
        }
    }

    private sealed record Entry(int UserId, string FamilyId, long ExpiresAt, long CachedUntil);
}
