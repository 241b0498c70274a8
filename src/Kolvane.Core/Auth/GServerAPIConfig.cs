using Kolvane.Platform;

namespace Kolvane.Core.Auth;

/// <summary>The current game's server address (<see cref="ServerAddress"/>) under its established name.</summary>
public static class GServerAPIConfig
{
    public const string DefaultBaseUrl = ServerAddress.DefaultBaseUrl;
    public const int DefaultTimeoutSeconds = ServerAddress.DefaultTimeoutSeconds;
    public const string ResourceName = ServerAddress.ResourceName;
    public const string BaseUrlVariable = ServerAddress.BaseUrlVariable;
    public const string ApiPath = ServerAddress.ApiPath;

    private static ServerAddress Address => GameContext.Current.Account.Config;

    public static string BaseUrl => Address.BaseUrl;

    public static int TimeoutSeconds => Address.TimeoutSeconds;

    public static bool IsUsable => Address.IsUsable;

    /// <summary>False when the release names no server (an empty API_BASE_URL in its settings) and none is set by hand.</summary>
    public static bool IsConfigured => Address.IsConfigured;

    public static void LoadFromResources() => Address.LoadFromResources(GameContext.Current.Ports.Resources);

    public static void LoadFromResources(IResources resources, string? baseUrlOverride) =>
        Address.LoadFromResources(resources, baseUrlOverride);

    public static bool IsValidBaseUrl(string? url) => ServerAddress.IsValidBaseUrl(url);

    public static void Reset() => Address.Reset();

    public static void Use(string baseUrl, int timeoutSeconds = DefaultTimeoutSeconds) => Address.Use(baseUrl, timeoutSeconds);
}
