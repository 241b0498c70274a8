namespace Kolvane.Server.Hosting;

/// <summary>Where the server keeps its files and how it is reached from outside.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder for the SQLite database and the development outbox.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Address players reach the server under (scheme and host, no "/api/v1"); empty when unknown.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Verification mails carry a "kolvane:verify?code=" link that opens the installed game; false leaves it out.</summary>
    public bool GameLinks { get; set; } = true;

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For header names the client; without any, the header is
    /// ignored, since anyone could send it.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];
}
