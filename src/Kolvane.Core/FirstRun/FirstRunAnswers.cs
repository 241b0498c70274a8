using Kolvane.Platform;

namespace Kolvane.Core.FirstRun;

/// <summary>
/// All first-run questions answered at once, as a player who reinstalls the game would have them; a start then
/// shows only the curtain before the board. Tests use it to reach the board without the first-run overlays.
/// </summary>
public static class FirstRunAnswers
{
    public static void SeedAllAnswered(IPreferences preferences)
    {
        preferences.SetInt(FirstRunLanguageService.SelectedKey, 1);
        preferences.SetString(DeviceAgreementService.VersionKey, DeviceAgreementService.CurrentVersion);
        preferences.SetInt(TutorialService.CompletedKey, 1);
        preferences.Flush();
    }
}
