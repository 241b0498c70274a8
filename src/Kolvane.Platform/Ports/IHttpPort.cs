namespace Kolvane.Platform;

/// <summary>One HTTP request as the game sends it: method, full URL, optional UTF-8 body, headers and its time limit.</summary>
public sealed record HttpCall(
    string Method,
    string Url,
    string? Body,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    TimeSpan Timeout)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    // Body and headers carry passwords and tokens: never printed.
    public override string ToString() => $"HttpCall {{ {Method} {Url} }}";
}

/// <summary>How a transfer ended.</summary>
public enum HttpOutcome
{
    /// <summary>Still running.</summary>
    Pending,

    /// <summary>A response arrived (any status).</summary>
    Answered,

    /// <summary>No response: no connection, name not resolved, connection reset, refused TLS.</summary>
    NoConnection,

    /// <summary>The time limit passed before the response was complete.</summary>
    TimedOut,

    /// <summary>A response arrived but could not be read (broken transfer, too large).</summary>
    Failed,
}

/// <summary>A finished transfer. <see cref="StatusCode"/> is 0 when no response arrived.</summary>
public readonly record struct HttpAnswer(HttpOutcome Outcome, int StatusCode, string Body)
{
    public static HttpAnswer TimedOut => new(HttpOutcome.TimedOut, 0, "");

    public static HttpAnswer NoConnection => new(HttpOutcome.NoConnection, 0, "");

    /// <summary>The transfer ended without connection or protocol error (the status may still be an error).</summary>
    public bool Completed => Outcome == HttpOutcome.Answered;

    // The body may carry tokens: never printed.
    public override string ToString() => $"HttpAnswer {{ {Outcome}, {StatusCode} }}";
}

/// <summary>
/// A transfer in flight. It runs off the frame thread; the frame only polls <see cref="IsDone"/>. Disposing it
/// abandons the request and releases what it holds.
/// </summary>
public interface IHttpTransfer : IDisposable
{
    bool IsDone { get; }

    /// <summary>The answer once <see cref="IsDone"/> is true.</summary>
    HttpAnswer Answer { get; }
}

/// <summary>The game's HTTP client. Sending never blocks and never throws for network faults.</summary>
public interface IHttpPort
{
    IHttpTransfer Send(HttpCall call);
}
