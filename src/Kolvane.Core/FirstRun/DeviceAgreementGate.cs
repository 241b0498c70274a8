namespace Kolvane.Core.FirstRun;

/// <summary>The rule of the device agreement's agree button: both documents have been opened.</summary>
public static class DeviceAgreementGate
{
    public static bool CanAgree(bool hasOpenedEula, bool hasOpenedPrivacy) => hasOpenedEula && hasOpenedPrivacy;
}
