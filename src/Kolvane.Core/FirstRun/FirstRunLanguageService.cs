using Kolvane.Platform;

namespace Kolvane.Core.FirstRun;

/// <summary>Remembers on this device that the player chose a language once.</summary>
public static class FirstRunLanguageService
{
    public const string SelectedKey = "DEVICE_LANGUAGE_SELECTED";

    public static bool NeedsSelection() => GameContext.Current.Ports.Preferences.GetInt(SelectedKey) == 0;

    public static void MarkSelected()
    {
        GameContext.Current.Ports.Preferences.SetInt(SelectedKey, 1);
        GameContext.Current.Ports.Preferences.Flush();
    }
}
