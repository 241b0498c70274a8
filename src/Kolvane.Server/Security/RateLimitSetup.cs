using System.Threading.RateLimiting;
using Kolvane.Server.Api;
using Kolvane.Server.Hosting;
using Microsoft.AspNetCore.RateLimiting;

namespace Kolvane.Server.Security;

/// <summary>Fixed-window limits per client address on the endpoints that guess or send mail.</summary>
public static class RateLimitSetup
{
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
        options.AddPolicy(name, context => RateLimitPartition.GetFixedWindowLimiter(
            context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true }));
    }
}
