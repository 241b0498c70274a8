/*
 * Pairs a number of permits with the window they cover.
 */
namespace Kolvane.Server.Hosting;

public sealed class RateLimitRule
{
    public int PermitLimit { get; set; }

    public TimeSpan Window { get; set; }
}
