/*
 * Default limits for the auth endpoints, which the "RateLimits" configuration section can override
 * one value at a time.
 */
namespace Kolvane.Server.Hosting;

/// <summary>Requests allowed per client address and window, for each public auth endpoint.</summary>
public sealed class RateLimitOptions
{
    /// <summary>
    /// Setting only PermitLimit in the configuration keeps the one-hour window given here.
    /// </summary>
    public RateLimitRule Register { get; set; } = new() { PermitLimit = 10, Window = TimeSpan.FromHours(1) };

    public RateLimitRule Login { get; set; } = new() { PermitLimit = 10, Window = TimeSpan.FromMinutes(1) };

    public RateLimitRule Refresh { get; set; } = new() { PermitLimit = 60, Window = TimeSpan.FromMinutes(1) };

    public RateLimitRule Verify { get; set; } = new() { PermitLimit = 10, Window = TimeSpan.FromMinutes(1) };

    public RateLimitRule Resend { get; set; } = new() { PermitLimit = 5, Window = TimeSpan.FromHours(1) };
}
