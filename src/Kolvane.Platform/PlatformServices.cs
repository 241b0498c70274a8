namespace Kolvane.Platform;

/// <summary>
/// The ports of the running game, for the callers that are not handed its context yet. Each property forwards to
/// <see cref="Current"/>, the set the host made at start (in-memory stand-ins until then).
/// </summary>
public static class PlatformServices
{
    public static PlatformPorts Current { get; set; } = PlatformPorts.InMemory();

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

    public static IClock Clock { get; set; } = new ManualClock();

    /// <summary>The input of the current frame, replaced by the host before each frame step.</summary>
    public static FrameInput Input { get; set; } = FrameInput.Empty;

    /// <summary>Puts every port back to a fresh in-memory stand-in (for tests).</summary>
    public static void ResetToDefaults()
    {
        Current = PlatformPorts.InMemory();
        Clock = new ManualClock();
        Input = FrameInput.Empty;
    }
}
