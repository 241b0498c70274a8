using System.Diagnostics;
using Microsoft.AspNetCore.Routing;

namespace Kolvane.Server.Operations;

/// <summary>
/// One line per request: method, route template (never the path, which may carry what a client typed), status,
/// duration and the client's address as the trusted proxy reports it. Refused bearer tokens get a line of their
/// own; the token is never written.
/// </summary>
public static class AccessLog
{
    public const string Category = "Kolvane.Server.Access";

    public static void UseAccessLog(this IApplicationBuilder app)
    {
        var log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(Category);
        var auth = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(SecurityLog.Category);
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            var status = 0;
            try
            {
                await next(context);
                status = context.Response.StatusCode;
            }
            catch
            {
                status = StatusCodes.Status500InternalServerError;
                throw;
            }
            finally
            {
                var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "-";
                var client = context.Connection.RemoteIpAddress?.ToString() ?? "-";
                if (status == StatusCodes.Status429TooManyRequests)
                {
                    ServerMetrics.RateLimited.WithLabels(route).Inc();
                }

                if (status == StatusCodes.Status401Unauthorized && context.Request.Headers.Authorization.Count > 0)
                {
                    auth.LogWarning("Auth: access token refused on {Method} {Route} from {Client}", context.Request.Method, route, client);
                }

                if (log.IsEnabled(LogLevel.Information))
                {
                    log.LogInformation("Access: {Method} {Route} {Status} {DurationMs:F1} ms {Client}",
                        context.Request.Method, route, status, Stopwatch.GetElapsedTime(started).TotalMilliseconds, client);
                }
            }
        });
    }
}
