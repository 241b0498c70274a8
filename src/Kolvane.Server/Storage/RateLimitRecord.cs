namespace Kolvane.Server.Storage;

/// <summary>One fixed window of one rate limit for one client, shared by every instance on the database.</summary>
public sealed class RateLimitRecord
{
    /// <summary>The policy and the client's partition, for example "login|203.0.113.5".</summary>
    public string Key { get; set; } = "";

    /// <summary>Start of the current window (Unix ms).</summary>
    public long WindowStart { get; set; }

    public int Count { get; set; }
}
