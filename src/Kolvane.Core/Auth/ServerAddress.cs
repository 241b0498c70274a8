using Kolvane.Platform;

namespace Kolvane.Core.Auth;

/// <summary>
/// Where one game's server is and how long one request may take. Read once at start from the "gserver_api" resource;
/// the environment variable KOLVANE_API_BASE_URL overrides its base URL. A base that is not an http(s) address
/// ending in "/api/v1" leaves the account offline: nothing is sent anywhere.
/// </summary>
public sealed class ServerAddress
{
    public const string DefaultBaseUrl = "http://127.0.0.1:8080/api/v1";
    public const int DefaultTimeoutSeconds = 30;
    public const string ResourceName = "gserver_api";
    public const string BaseUrlVariable = "KOLVANE_API_BASE_URL";
    public const string ApiPath = "/api/v1";

    public string BaseUrl { get; private set; } = DefaultBaseUrl;

    public int TimeoutSeconds { get; private set; } = DefaultTimeoutSeconds;

    /// <summary>False when the configured base URL is unusable; the client then sends nothing and the game stays offline.</summary>
    public bool IsUsable { get; private set; } = true;

    /// <summary>False when the release names no server (an empty API_BASE_URL in its settings) and none is set by hand.</summary>
    public bool IsConfigured { get; private set; } = true;

    /// <summary>Reads the game's resource and the environment's override.</summary>
    public void LoadFromResources(IResources resources) =>
        LoadFromResources(resources, Environment.GetEnvironmentVariable(BaseUrlVariable));

    /// <summary>Reads the resource (when there is one), then the override, then checks the result.</summary>
    public void LoadFromResources(IResources resources, string? baseUrlOverride)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Reset();
        var source = "the default";
        if (resources.LoadText(ResourceName) is { } text)
        {
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#'))
                {
                    continue;
                }

                var eq = line.IndexOf('=');
                if (eq <= 0)
                {
                    continue;
                }

                var key = line[..eq].Trim();
                var value = line[(eq + 1)..].Trim();
                if (key == "API_BASE_URL" && value.Length > 0)
                {
                    BaseUrl = value.TrimEnd('/');
                    source = "the " + ResourceName + " resource";
                }
                else if (key == "REQUEST_TIMEOUT_SECONDS" && int.TryParse(value, System.Globalization.NumberStyles.None,
                             System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
                {
                    TimeoutSeconds = seconds;
                }
            }
        }

        // A release names its server in its settings, empty for none: the developers' default never reaches it.
        if (Exchange.ReleaseSettings.Value(resources.LoadText(Exchange.ReleaseSettings.ResourceName), "API_BASE_URL") is { } release)
        {
            BaseUrl = release.TrimEnd('/');
            source = "the " + Exchange.ReleaseSettings.ResourceName + " resource";
        }

        if (!string.IsNullOrWhiteSpace(baseUrlOverride))
        {
            BaseUrl = baseUrlOverride.Trim().TrimEnd('/');
            source = BaseUrlVariable;
        }

        if (BaseUrl.Length == 0)
        {
            IsUsable = false;
            IsConfigured = false;
            GameLog.Info("GServerAPIConfig: this release names no game server; the account stays offline.");
        }
        else if (!IsValidBaseUrl(BaseUrl))
        {
            IsUsable = false;
            // The value itself is not logged: an address may carry a user name or password.
            GameLog.Warning("GServerAPIConfig: the server address from " + source
                + " is not an http or https address ending in " + ApiPath + "; the account stays offline.");
        }
    }

    /// <summary>An absolute http(s) address with a host, no user part, query or fragment, whose path ends in "/api/v1".</summary>
    public static bool IsValidBaseUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && uri.UserInfo.Length == 0
        && uri.Query.Length == 0
        && uri.Fragment.Length == 0
        && url!.EndsWith(ApiPath, StringComparison.OrdinalIgnoreCase);

    /// <summary>Back to the defaults (tests, and the start of every load).</summary>
    public void Reset()
    {
        BaseUrl = DefaultBaseUrl;
        TimeoutSeconds = DefaultTimeoutSeconds;
        IsUsable = true;
        IsConfigured = true;
    }

    /// <summary>Sets the address directly (tests, tools); an unusable one leaves the account offline.</summary>
    public void Use(string baseUrl, int timeoutSeconds = DefaultTimeoutSeconds)
    {
        BaseUrl = (baseUrl ?? "").TrimEnd('/');
        TimeoutSeconds = timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds;
        IsUsable = IsValidBaseUrl(BaseUrl);
        IsConfigured = BaseUrl.Length > 0;
    }
}
