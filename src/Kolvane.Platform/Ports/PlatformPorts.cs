using Kolvane.Platform.Testing;

namespace Kolvane.Platform;

/// <summary>
/// One game's ports to the machine. The host makes one set at start and fills it with the real ones; a test makes
/// its own, in memory, so two tests never share a preference, a clipboard or a network.
/// </summary>
public sealed class PlatformPorts
{
    public IPreferences Preferences { get; set; } = new MemoryPreferences();
    public ICredentialStore Credentials { get; set; } = new MemoryCredentialStore();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public IShell Shell { get; set; } = new RecordingShell();
    public IResources Resources { get; set; } = new MemoryResources();
    public INetworkStatus Network { get; set; } = new FakeNetworkStatus();
    public IHttpPort Http { get; set; } = new ScriptedHttp();
    public IBackgroundWork Background { get; set; } = new InlineWork();
    public IScreenInfo Screen { get; set; } = new FixedScreen(1080, 1920, 160);
    public IColorSchemePort ColorScheme { get; set; } = new FixedColorScheme();
    public IAppPaths Paths { get; set; } = new FixedAppPaths(Path.Combine(Path.GetTempPath(), "kolvane-default"));

    /// <summary>Every port an in-memory stand-in (tests, tools).</summary>
    public static PlatformPorts InMemory() => new();
}
