using System.Threading.RateLimiting;

namespace Kolvane.Server.Security;

/// <summary>
/// A rate limiter whose count lives in <see cref="SharedRateLimitStore"/>. It never grants without asking the
/// database, so the quick synchronous try always fails and the middleware goes on to the asynchronous one.
/// </summary>
public sealed class SharedWindowLimiter(SharedRateLimitStore store, string key, int permits, TimeSpan window) : RateLimiter
{
    private static readonly RateLimitLease refusedUnasked = new Lease(false, null);
    private static readonly RateLimitLease granted = new Lease(true, null);
    private long idleSince = Environment.TickCount64;

    public override TimeSpan? IdleDuration => TimeSpan.FromMilliseconds(Environment.TickCount64 - Interlocked.Read(ref idleSince));

    public override RateLimiterStatistics? GetStatistics() => null;

    protected override RateLimitLease AttemptAcquireCore(int permitCount) => refusedUnasked;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref idleSince, Environment.TickCount64);
        var (allowed, retryAfter) = await store.TakeAsync(key, permits, window, cancellationToken);
        return allowed ? granted : new Lease(false, retryAfter);
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = metadataName == MetadataName.RetryAfter.Name && retryAfter is { } wait ? wait : null;
            return metadata is not null;
        }
    }
}
