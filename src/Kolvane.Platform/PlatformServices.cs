namespace Kolvane.Platform;

/// <summary>
/// The ports of the current game (<see cref="PlatformContext.Current"/>), for callers that are not handed their
/// context. Each property forwards to that game's port set.
/// </summary>
public static class PlatformServices
{
    public static PlatformPorts Current => PlatformContext.Current.Ports;

    public static IPreferences Preferences
    {
        get => Current.Preferences;
        set => Current.Preferences = value;
    }

    public static ICredentialStore Credentials
    {
        get => Current.Credentials;
        set => Current.Credentials = value;
    }

    public static IClipboard Clipboard
    {
        get => Current.Clipboard;
        set => Current.Clipboard = value;
    }

    public static IShell Shell
    {
        get => Current.Shell;
        set => Current.Shell = value;
    }

    public static IResources Resources
    {
        get => Current.Resources;
        set => Current.Resources = value;
    }

    public static INetworkStatus Network
    {
        get => Current.Network;
        set => Current.Network = value;
    }

    public static IHttpPort Http
    {
        get => Current.Http;
        set => Current.Http = value;
    }

    public static IBackgroundWork Background
    {
        get => Current.Background;
        set => Current.Background = value;
    }

    public static IScreenInfo Screen
    {
        get => Current.Screen;
        set => Current.Screen = value;
    }

    public static IAppPaths Paths
    {
        get => Current.Paths;
        set => Current.Paths = value;
    }

    public static IClock Clock
    {
        get => PlatformContext.Current.Clock;
        set => PlatformContext.Current.Clock = value;
    }

    /// <summary>A fresh in-memory game for this flow of control (tests); the log and its sinks stay.</summary>
    public static void ResetToDefaults() =>
        PlatformContext.Current = new PlatformContext(PlatformPorts.InMemory(), new ManualClock(), PlatformContext.Current.Log);
}
