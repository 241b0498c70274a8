using Kolvane.Platform.Testing;

namespace Kolvane.Platform;

/// <summary>
/// The ports of the running process. The host sets them once at start; until then (and in tests that set nothing)
/// they are in-memory stand-ins, so core code never meets a null port.
/// </summary>
public static class PlatformServices
{
    public static IPreferences Preferences { get; set; } = new MemoryPreferences();
    public static ICredentialStore Credentials { get; set; } = new MemoryCredentialStore();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public static IShell Shell { get; set; } = new RecordingShell();
    public static IResources Resources { get; set; } = new MemoryResources();
    public static INetworkStatus Network { get; set; } = new FakeNetworkStatus();
    public static IHttpPort Http { get; set; } = new ScriptedHttp();
    public static IBackgroundWork Background { get; set; } = new InlineWork();
    public static IScreenInfo Screen { get; set; } = new FixedScreen(1080, 1920, 160);
    public static IAppPaths Paths { get; set; } = new FixedAppPaths(Path.Combine(Path.GetTempPath(), "kolvane-default"));
    public static IClock Clock { get; set; } = new ManualClock();

    /// <summary>The input of the current frame, replaced by the host before each frame step.</summary>
    public static FrameInput Input { get; set; } = FrameInput.Empty;

    /// <summary>Puts every port back to a fresh in-memory stand-in (for tests).</summary>
    public static void ResetToDefaults()
    {
        Preferences = new MemoryPreferences();
        Credentials = new MemoryCredentialStore();
        Clipboard = new MemoryClipboard();
        Shell = new RecordingShell();
        Resources = new MemoryResources();
        Network = new FakeNetworkStatus();
        Http = new ScriptedHttp();
        Background = new InlineWork();
        Screen = new FixedScreen(1080, 1920, 160);
        Paths = new FixedAppPaths(Path.Combine(Path.GetTempPath(), "kolvane-default"));
        Clock = new ManualClock();
        Input = FrameInput.Empty;
    }
}
