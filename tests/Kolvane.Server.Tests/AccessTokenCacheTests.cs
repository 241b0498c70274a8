/*
 * Tests the in-memory cache that maps an access token to a user id, with time passed in as plain
 * milliseconds instead of read from a clock. Add stores a token with its family and expiry, Find
 * returns the id or null, and Revoke drops a whole family and also refuses later additions to it.
 */
using Kolvane.Server.Hosting;
using Kolvane.Server.Security;
using Microsoft.Extensions.Options;

namespace Kolvane.Server.Tests;

public sealed class AccessTokenCacheTests
{
    private const long now = 1_000_000;

    private static AccessTokenCache Create(int cacheSeconds = 30) =>
        new(Options.Create(new TokenOptions { AccessCacheTime = TimeSpan.FromSeconds(cacheSeconds) }));

    [Fact]
    public void A_revoked_family_is_forgotten_and_a_late_lookup_cannot_bring_it_back()
    {
        var cache = Create();
        cache.Add("a", 1, "family-1", now + 900_000, now);
        cache.Add("b", 2, "family-2", now + 900_000, now);

        cache.Revoke("family-1", now);
        // A request that read the token from the database just before the revocation adds it afterwards.
        cache.Add("a", 1, "family-1", now + 900_000, now + 1);

        Assert.Null(cache.Find("a", now + 2));
        Assert.Equal(2, cache.Find("b", now + 2));
    }

    /// <summary>
    /// An entry added with 60,000 ms to live is still found after 29,999 ms but not at 30,000, the
    /// cache time. With 10,000 ms to live it ends at 10,000. The end itself is exclusive.
    /// </summary>
    [Theory]
    [InlineData(29_999, 60_000, 1)]
    [InlineData(30_000, 60_000, null)]
    [InlineData(10_000, 10_000, null)]
    public void Entries_end_at_the_cache_time_or_the_token_expiry_whichever_comes_first(long later, long expiresIn, int? expected)
    {
        var cache = Create();
        cache.Add("a", 1, "family", now + expiresIn, now);

        Assert.Equal(expected, cache.Find("a", now + later));
    }

    [Fact]
    public void A_cache_time_of_zero_keeps_nothing()
    {
        var cache = Create(cacheSeconds: 0);
        cache.Add("a", 1, "family", now + 60_000, now);

        Assert.Null(cache.Find("a", now));
    }
}
