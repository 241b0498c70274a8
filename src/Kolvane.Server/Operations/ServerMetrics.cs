/*
 * Holds the process-wide Prometheus metrics, which land in the default registry that the metrics
 * endpoint exports. Most are raised directly by the code that handles the event. Database timings
 * instead arrive by subscription: ListenToDatabase watches for diagnostic listeners,
 * ListenerObserver picks out EF Core's, and CommandObserver turns its command events into
 * histogram samples.
 */
using System.Diagnostics;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Prometheus;

namespace Kolvane.Server.Operations;

/// <summary>The server's own counters; they cost an increment each and run whether or not /metrics is served.</summary>
public static class ServerMetrics
{
    public static readonly Counter Logins = Metrics.CreateCounter("kolvane_logins_total", "Login attempts by outcome",
        new CounterConfiguration { LabelNames = ["outcome"] });

    public static readonly Counter Registrations = Metrics.CreateCounter("kolvane_registrations_total", "Accounts created");

    public static readonly Counter Mails = Metrics.CreateCounter("kolvane_mails_total", "Mails handed to the sender by outcome",
        new CounterConfiguration { LabelNames = ["outcome"] });

    public static readonly Counter PrefsBytes = Metrics.CreateCounter("kolvane_prefs_written_bytes_total", "Bytes of preference blobs written");

    /// <summary>
    /// The access log supplies the route template, or "-" without one. Raw paths would create a new
    /// series for each distinct address.
    /// </summary>
    public static readonly Counter RateLimited = Metrics.CreateCounter("kolvane_rate_limit_rejections_total", "Requests refused by a rate limit",
        new CounterConfiguration { LabelNames = ["route"] });

    /// <summary>
    /// Fourteen bounds, doubling from 0.5 ms: 0.0005, 0.001, 0.002 and so on up to 4.096 s. Slower
    /// commands fall into the implicit +Inf bucket.
    /// </summary>
    public static readonly Histogram DatabaseCommands = Metrics.CreateHistogram("kolvane_db_command_duration_seconds",
        "Duration of database commands sent through EF Core", new HistogramConfiguration
        {
            LabelNames = ["outcome"],
            Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14),
        });

    /// <summary>
    /// 0 until the first ListenToDatabase, then 1 for good; a second subscription would count each
    /// command twice.
    /// </summary>
    private static int listening;

    public static void LoginSucceeded() => Logins.WithLabels("succeeded").Inc();

    /// <summary>
    /// SecurityLog.LoginFailed already calls this, so its callers must not count the failure again.
    /// </summary>
    public static void LoginFailed() => Logins.WithLabels("failed").Inc();

    /// <summary>
    /// Counts encoded bytes, not characters: "é" adds 2.
    /// </summary>
    public static void PrefsWritten(string settings, string games) =>
        PrefsBytes.Inc(System.Text.Encoding.UTF8.GetByteCount(settings) + System.Text.Encoding.UTF8.GetByteCount(games));

    /// <summary>Times every EF Core command of the process from its diagnostic events; started once.</summary>
    public static void ListenToDatabase()
    {
        if (Interlocked.Exchange(ref listening, 1) == 0)
        {
            // AllListeners also reports listeners that already exist, so EF Core may have started
            // earlier. The subscription is not kept, so it lasts as long as the process.
            DiagnosticListener.AllListeners.Subscribe(new ListenerObserver());
        }
    }

    private sealed class ListenerObserver : IObserver<DiagnosticListener>
    {
        public void OnNext(DiagnosticListener listener)
        {
            if (listener.Name == DbLoggerCategory.Name)
            {
                listener.Subscribe(new CommandObserver(), name => name == RelationalEventId.CommandExecuted.Name || name == RelationalEventId.CommandError.Name);
            }
        }

        public void OnCompleted()
        {
        }

        public void OnError(Exception error)
        {
        }
    }

    private sealed class CommandObserver : IObserver<KeyValuePair<string, object?>>
    {
        public void OnNext(KeyValuePair<string, object?> value)
        {
            // The name filter only tells EF Core which events are wanted here. An event another
            // subscriber asked for can arrive too, so the payload's type decides and others are
            // ignored.
            switch (value.Value)
            {
                case CommandExecutedEventData done:
                    DatabaseCommands.WithLabels("ok").Observe(done.Duration.TotalSeconds);
                    break;
                case CommandErrorEventData failed:
                    DatabaseCommands.WithLabels("error").Observe(failed.Duration.TotalSeconds);
                    break;
            }
        }

        public void OnCompleted()
        {
        }

        public void OnError(Exception error)
        {
        }
    }
}
