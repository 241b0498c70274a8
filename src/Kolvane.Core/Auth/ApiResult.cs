namespace Kolvane.Core.Auth;

/// <summary>One finished server request.</summary>
public sealed class ApiResult
{
    /// <summary>The transfer completed and the status is in 200..299.</summary>
    public bool Success { get; init; }

    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public long StatusCode { get; init; }

    public string Body { get; init; } = "";

    /// <summary>Set only on failure: the error body's "detail", or the whole body when it is not JSON.</summary>
    public string? ErrorDetail { get; init; }

    /// <summary>No answer came in the time limit.</summary>
    public bool TimedOut { get; init; }

    public bool IsNetworkError => !Success && StatusCode == 0;

    public bool IsAuthError => StatusCode is 401 or 403;

    /// <summary>The server cannot be counted on to have answered for real: no answer, too many requests, or a server fault.</summary>
    public bool IsUnreachable => !Success && (StatusCode == 0 || StatusCode == 429 || StatusCode >= 500);

    /// <summary>A definite refusal of the credentials offered.</summary>
    public bool IsRefusal => StatusCode is 400 or 401 or 403;

    public static ApiResult NoAnswer(bool timedOut = false) => new() { TimedOut = timedOut };

    // The body may hold tokens: it is never printed.
    public override string ToString() => $"ApiResult {{ Success = {Success}, StatusCode = {StatusCode} }}";
}
