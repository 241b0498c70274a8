using Kolvane.Platform;

namespace Kolvane.Ui.Theme;

/// <summary>
/// The high-contrast choice, kept on this machine beside the other device preferences: it is about this screen
/// and these eyes, so it is neither part of the stored settings record nor synchronised.
/// </summary>
public static class HighContrastPreference
{
    public const string Key = "UI_HIGH_CONTRAST";

    public static bool Read(IPreferences preferences) => preferences.GetInt(Key, 0) == 1;

    public static void Store(IPreferences preferences, bool on)
    {
        preferences.SetInt(Key, on ? 1 : 0);
        preferences.Flush();
    }
}
