namespace Kolvane.Server.Operations;

/// <summary>Where /metrics is served; nowhere unless an address is given.</summary>
public sealed class MetricsOptions
{
    /// <summary>
    /// A listening address of its own, such as "http://127.0.0.1:9464"; /metrics answers only there and nothing
    /// else does. Empty: no metrics endpoint.
    /// </summary>
    public string Urls { get; set; } = "";
}
