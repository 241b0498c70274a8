namespace Kolvane.Core.Config;

/// <summary>The user's own settings, one per stored key, in the order of the stored record.</summary>
public enum SettingKey
{
    MinSourceValue,
    MaxSourceValue,
    NumberSignMode,
    MinTargetValue,
    MaxTargetValue,
    CurrentGameLevel,
    LanguageCode,
    UiStyleCode,
    ShareFormat,
    ShowTaskTimer,
}
