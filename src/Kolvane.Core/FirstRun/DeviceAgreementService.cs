using Kolvane.Platform;

namespace Kolvane.Core.FirstRun;

/// <summary>Which version of the licence and privacy notice was accepted on this device.</summary>
public static class DeviceAgreementService
{
    public const string VersionKey = "DEVICE_AGREEMENT_VERSION";

    /// <summary>The version the game asks for; any other stored version is asked again.</summary>
    public const string CurrentVersion = "2.0";

    public static string AcceptedVersion => GameContext.Current.Ports.Preferences.GetString(VersionKey);

    public static bool NeedsAcceptance() => AcceptedVersion != CurrentVersion;

    public static void AcceptLocally(string? version)
    {
        GameContext.Current.Ports.Preferences.SetString(VersionKey, version ?? string.Empty);
        GameContext.Current.Ports.Preferences.Flush();
    }
}
