using System.Text.RegularExpressions;
using Prometheus;

namespace Kolvane.Server.Operations;

/// <summary>
/// Prometheus text at /metrics on a listener of its own. The game's port never serves it: counts of logins,
/// mails and traffic are for the operator, and the server cannot tell whether its main port faces the internet.
/// </summary>
public static partial class MetricsEndpoint
{
    public const string Path = "/metrics";

    /// <summary>The metrics port when one is configured; it must be a fixed port, told apart from the others by number.</summary>
    public static int? Port(MetricsOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.Urls))
        {
            return null;
        }

        // The port must be written out: "http://host" would quietly mean port 80.
        var text = options.Urls.Trim();
        if (!ExplicitPort().IsMatch(text) || !Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp
            || uri.Port <= 0 || uri.AbsolutePath != "/")
        {
            throw new InvalidOperationException("Metrics:Urls must be one http address with a port and no path, such as http://127.0.0.1:9464");
        }

        return uri.Port;
    }

    private static int suppressed;

    /// <summary>Once per process, before the first scrape.</summary>
    public static void Suppress()
    {
        if (Interlocked.Exchange(ref suppressed, 1) != 0)
        {
            return;
        }

        // The process figures stay; .NET's event counters and meters would add hundreds of series nobody asked for.
        Metrics.SuppressDefaultMetrics(new SuppressDefaultMetricOptions
        {
            SuppressProcessMetrics = false,
            SuppressDebugMetrics = true,
            SuppressEventCounters = true,
            SuppressMeters = true,
        });
    }

    /// <summary>Answers every request on the metrics port itself: /metrics, and 404 for anything else.</summary>
    public static void UseMetricsPort(this IApplicationBuilder app, int port) =>
        app.Use(async (context, next) =>
        {
            if (context.Connection.LocalPort != port)
            {
                await next(context);
                return;
            }

            if (!HttpMethods.IsGet(context.Request.Method) || context.Request.Path != Path)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }

            context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await Metrics.DefaultRegistry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
        });

    [GeneratedRegex(@"^http://(\[[^\]]+\]|[^/:\[\]]+):[0-9]+/?$", RegexOptions.CultureInvariant)]
    private static partial Regex ExplicitPort();
}
