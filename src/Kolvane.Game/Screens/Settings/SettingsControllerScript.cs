using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;

namespace Kolvane.Game.Screens.Settings;

/// <summary>
/// The settings the game itself uses: language, level, number sign, share format, theme, the upper bar's timer and the four value bounds
/// of generated tasks. It edits the user's settings in place and saves after every change; opening it changes and
/// saves nothing.
/// </summary>
public sealed class SettingsControllerScript : ScreenController
{
    public static readonly string[] DropdownNames = ["Language", "GameLevel", "NumberSignMode", "ShareFormat", "Theme", "TaskTimer", "HighContrast"];

    /// <summary>Drop-downs that stand beside their label instead of under it.</summary>
    public static readonly string[] InlineRows = ["Theme", "TaskTimer", "HighContrast"];
    /// <summary>
    /// Position is meaning: index 1 is NonNegative both here and in the texts Options returns, so
    /// the two lists must be reordered together.
    /// </summary>
    private static readonly NumberSignMode[] SignModes = [NumberSignMode.AllIntegers, NumberSignMode.NonNegative, NumberSignMode.PositiveOnly];
    /// <summary>
    /// Must keep the order of the two ShareFormat texts in Options, for the same reason.
    /// </summary>
    private static readonly GameShareFormat[] ShareFormats = [GameShareFormat.Classic, GameShareFormat.Base64Url];
    private bool suppressUiCallback;
    private bool suppressDropdownCallback;

    public override string ScreenName => "Settings";

    public SettingsView? Panel => View as SettingsView;

    /// <summary>
    /// Null until Init has supplied the scene root, which is why the handlers test it first.
    /// </summary>
    private GameSettings? Settings => Disp?.MyGameSettings;

    public static string LabelKey(string row) => row switch
    {
        "Language" => "settings.language",
        "GameLevel" => "settings.game_level",
        "NumberSignMode" => "settings.number_sign_mode",
        "ShareFormat" => "settings.share_format",
        "Theme" => "settings.theme",
        "TaskTimer" => "settings.task_timer",
        "HighContrast" => "settings.high_contrast",
        "MinSourceValue" => "settings.min_source_value",
        "MaxSourceValue" => "settings.max_source_value",
        "MinTargetValue" => "settings.min_target_value",
        "MaxTargetValue" => "settings.max_target_value",
        _ => row,
    };

    public string Text(string key) => HexLocalization.Get(key);

    public IReadOnlyList<string> Options(string dropdown) => dropdown switch
    {
        "Language" => GameSettings.SupportedLanguageCodes.Select(c => Text("settings.lang." + c)).ToList(),
        "GameLevel" => Enumerable.Range(1, 10).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList(),
        "NumberSignMode" => new[] { "settings.number_sign.all_integers", "settings.number_sign.non_negative", "settings.number_sign.positive_only" }.Select(Text).ToList(),
        "ShareFormat" => [Text("settings.share_format.classic"), Text("settings.share_format.base64_url")],
        "Theme" => GameSettings.SupportedUiStyleCodes.Select(c => Text("settings.theme." + c)).ToList(),
        "TaskTimer" => [Text("settings.task_timer.off"), Text("settings.task_timer.on")],
        "HighContrast" => [Text("settings.high_contrast.off"), Text("settings.high_contrast.on")],
        _ => [],
    };

    public override void ApplyLocalizedLabels()
    {
        // Refilling the options also sets a selection; with the flag up, a callback raised by that
        // is dropped instead of being saved as a choice.
        suppressDropdownCallback = true;
        try
        {
            base.ApplyLocalizedLabels();
        }
        finally
        {
            // Reset in finally, since an exception that left the flag set would make the
            // drop-downs ignore the user from then on.
            suppressDropdownCallback = false;
        }
    }

    /// <summary>Escape and the back button: to the game, or to the menu while the board is a solved one.</summary>
    public override void OnCancel() => BackToGame();

    public void BackToGame()
    {
        if (Disp is null)
        {
            return;
        }

        // The games panel closes; a solved board takes no input, so the menu offers what can be done with it.
        Disp.Navigate(Scene.ScreenRequest.BackToGame);
    }

    public void OnDropdownChanged(string dropdown, int index)
    {
        if (suppressDropdownCallback || suppressUiCallback || Settings is not { } s || Disp is null)
        {
            return;
        }

        switch (dropdown)
        {
            case "Language":
                var before = s.LanguageCode;
                Disp.ApplyLanguage(GameSettings.SupportedLanguageCodes[Math.Clamp(index, 0, GameSettings.SupportedLanguageCodes.Count - 1)], persistSettings: true);
                if (s.LanguageCode != before)
                {
                    LogSaved();
                }

                ApplyLocalizedLabels();
                return;
            case "GameLevel":
                s.CurrentGameLevel = Math.Max(1, Math.Min(index + 1, 10));
                Save();
                return;
            case "NumberSignMode":
                s.NumberSignMode = SignModes[Math.Clamp(index, 0, SignModes.Length - 1)];
                Save();
                return;
            case "ShareFormat":
                s.ShareFormat = ShareFormats[Math.Clamp(index, 0, ShareFormats.Length - 1)];
                Save();
                return;
            case "Theme":
                // Every screen, overlay and the board follow the change of the setting itself.
                s.UiStyleCode = GameSettings.SupportedUiStyleCodes[Math.Clamp(index, 0, GameSettings.SupportedUiStyleCodes.Count - 1)];
                Save();
                return;
            case "TaskTimer":
                s.ShowTaskTimer = index == 1;
                Save();
                return;
            case "HighContrast":
                // A choice of this machine, kept beside the device's other preferences; the theme follows at once.
                Kolvane.Ui.Theme.HighContrastPreference.Store(Disp.Context.Ports.Preferences, index == 1);
                Kolvane.Ui.Theme.VantUiStyleProvider.SetHighContrast(index == 1);
                return;
        }
    }

    /// <summary>Editing of a bound ended: all four are read; one that does not read as an integer keeps its value.</summary>
    public void OnIntegerEditEnded()
    {
        if (suppressUiCallback || Settings is not { } s || Panel is not { } p)
        {
            return;
        }

        // Each bound falls back to its own stored value, so one bad field does not discard the
        // other three.
        s.MinSourceValue = Read(p.InputText("MinSourceValue"), s.MinSourceValue);
        s.MaxSourceValue = Read(p.InputText("MaxSourceValue"), s.MaxSourceValue);
        s.MinTargetValue = Read(p.InputText("MinTargetValue"), s.MinTargetValue);
        s.MaxTargetValue = Read(p.InputText("MaxTargetValue"), s.MaxTargetValue);
        Save();
        // Writes the stored numbers back into the fields: " 7 " becomes "7", and "abc" is replaced
        // by the value that was kept.
        CopySettingsIntoControls();
    }

    public void ResetToDefaults()
    {
        if (Settings is not { } s || Disp is null)
        {
            return;
        }

        // The style, the keypad and the menu follow the changed keys; the texts are refreshed also when none changed.
        s.ApplyPersistedSettingsDefaults();
        Save();
        Disp.ApplyLanguage(s.LanguageCode, persistSettings: true);
        CopySettingsIntoControls();
        ApplyLocalizedLabels();
    }

    /// <summary>A setting changed while the screen is open (a sync, the reset): the controls show it.</summary>
    protected override void OnSettingChanged(SettingKey key)
    {
        if (IsShown)
        {
            CopySettingsIntoControls();
        }
    }

    protected override ScreenView CreateView() => new SettingsView(this);

    /// <summary>
    /// Runs after the labels are applied and before the canvas is shown, so the options already
    /// exist when an index is selected, and each opening starts from the current settings.
    /// </summary>
    protected override void OnShowing() => CopySettingsIntoControls();

    private void CopySettingsIntoControls()
    {
        if (Settings is not { } s || Panel is not { } p)
        {
            return;
        }

        suppressUiCallback = true;
        suppressDropdownCallback = true;
        try
        {
            p.Select("Language", Math.Max(0, IndexOf(GameSettings.SupportedLanguageCodes, s.LanguageCode)));
            p.Select("GameLevel", Math.Clamp(s.CurrentGameLevel - 1, 0, 9));
            p.Select("NumberSignMode", Math.Max(0, Array.IndexOf(SignModes, s.NumberSignMode)));
            p.Select("ShareFormat", Math.Max(0, Array.IndexOf(ShareFormats, s.ShareFormat)));
            p.Select("Theme", Math.Max(0, IndexOf(GameSettings.SupportedUiStyleCodes, GameSettings.NormalizeUiStyleCode(s.UiStyleCode))));
            p.Select("TaskTimer", s.ShowTaskTimer ? 1 : 0);
            p.Select("HighContrast", Kolvane.Ui.Theme.VantUiStyleProvider.HighContrast ? 1 : 0);
            p.SetInput("MinSourceValue", s.MinSourceValue);
            p.SetInput("MaxSourceValue", s.MaxSourceValue);
            p.SetInput("MinTargetValue", s.MinTargetValue);
            p.SetInput("MaxTargetValue", s.MaxTargetValue);
        }
        finally
        {
            suppressUiCallback = false;
            suppressDropdownCallback = false;
        }
    }

    private void Save()
    {
        Disp?.MyUserConf.SaveGameSettings();
        LogSaved();
    }

    private void LogSaved() => GameLog.Info("Settings: saved " + (Disp?.MyUserConf.GetGameSettingsJson() ?? "{}"));

    /// <summary>
    /// Exact, case-sensitive comparison; gives the first match, or -1, which the callers turn into
    /// 0.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> list, string? value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Accepts surrounding blanks and a leading sign, so " -3 " gives -3. Null, empty text, "1,000"
    /// and a number too large for int all return the current value.
    /// </summary>
    private static int Read(string? text, int current) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : current;
}
