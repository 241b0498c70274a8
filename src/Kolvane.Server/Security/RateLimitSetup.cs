using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Kolvane.Server.Api;
using Kolvane.Server.Hosting;
using Microsoft.AspNetCore.RateLimiting;

namespace Kolvane.Server.Security;

/// <summary>
/// Fixed-window limits per client address on the endpoints that guess or send mail; on PostgreSQL the windows
/// are counted in the database and shared by every instance.
/// </summary>
public static class RateLimitSetup
{
    /// <summary>
    /// Each name needs a matching Add call below, since an endpoint that asks for an unregistered
    /// policy fails when requested.
    /// </summary>
    public const string Register = "register";
    public const string Login = "login";
    public const string Refresh = "refresh";
    public const string Verify = "verify";
    public const string Resend = "resend";

    public static void AddKolvaneRateLimits(this IServiceCollection services, RateLimitOptions limits)
    {
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = async (rejected, cancellationToken) =>
            {
                var response = rejected.HttpContext.Response;
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                {
                    // The header takes whole seconds. Rounding up turns 0.4 into 1, where rounding
                    // down would give 0 and invite a retry that is still too early.
                    response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }

                await response.WriteAsJsonAsync(new ApiErrorResponse("Too many requests; try again later"), WireJson.Wire.ApiErrorResponse, cancellationToken: cancellationToken);
            };
            Add(options, Register, limits.Register);
            Add(options, Login, limits.Login);
            Add(options, Refresh, limits.Refresh);
            Add(options, Verify, limits.Verify);
            Add(options, Resend, limits.Resend);
        });
    }

    private static void Add(RateLimiterOptions options, string name, RateLimitRule rule)
    {
        var window = rule.Window > TimeSpan.Zero ? rule.Window : TimeSpan.FromMinutes(1);
        var permits = Math.Max(1, rule.PermitLimit);
        options.AddPolicy(name, context =>
        {
            var client = PartitionKey(context.Connection.RemoteIpAddress);
            // On a shared database the count is shared by every instance; a lone SQLite server counts in memory.
            return context.RequestServices.GetService<SharedRateLimitStore>() is { } store
                ? RateLimitPartition.Get(client, key => new SharedWindowLimiter(store, $"{name}|{key}", permits, window))
                : RateLimitPartition.GetFixedWindowLimiter(client,
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true });
        });
    }

    /// <summary>
    /// The client an address counts for. An IPv6 subscriber holds a whole /64 and could step through it to
    /// dodge the limits, so IPv6 counts by that network; an IPv4 address counts alike in its mapped form.
    /// </summary>
    internal static string PartitionKey(IPAddress? address)
    {
        if (address is null)
        {
            // Clients without a known address share a single allowance.
            return "unknown";
        }

        // This must precede the family test, because a mapped address reports itself as IPv6. It
        // would otherwise be cut to its /64, which is the same for all mapped IPv4 clients.
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        // Of the 16 bytes the first 8 are the /64 network; zeroing the rest gives its hosts one
        // key.
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
