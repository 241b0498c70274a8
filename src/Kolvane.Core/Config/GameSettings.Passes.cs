namespace Kolvane.Core.Config;

/// <summary>The default passes of the load pipeline and of the settings screen's reset.</summary>
public sealed partial class GameSettings
{
    /// <summary>
    /// Each name listed here must have a default key table and a default choice field. The passes
    /// index the fresh instance's ChoiceFields by name and loop over CreateDefaultKeyTable without
    /// a null check, so an unknown name would throw.
    /// </summary>
    private static readonly string[] ChoiceFieldNames = { PlayerChoiceFieldName, CreatorChoiceFieldName };

    /// <summary>A new instance with the constructor defaults and its own tables.</summary>
    public static GameSettings FreshDefaults()
    {
        var fresh = new GameSettings();
        // A plain constructor call does not go through the serialiser, so the hook is called by
        // hand. It has to run before the instance is handed out, because the passes read
        // ChoiceFields entries from it.
        fresh.OnAfterDeserialize();
        return fresh;
    }

    /// <summary>Timing, focus scale, digit count and every key table come from the program again.</summary>
    public void ApplyProgramDefaults()
    {
        var fresh = FreshDefaults();
        EndOfGameBlinkPeriodSeconds = fresh.EndOfGameBlinkPeriodSeconds;
        FocusScaleFactor = fresh.FocusScaleFactor;
        MaxCellDigitCount = fresh.MaxCellDigitCount;
        // The tables are replaced before the merge, so the merge meets only default keys. Stored
        // positions and additional keys therefore do not survive this pass, as they would with the
        // merge alone.
        ReplaceKeyTablesWithDefaults();
        MergeChoiceFieldTokensFromDefaults();
    }

    /// <summary>
    /// Takes over rectangles, grid sizes, the minimal ratio and the margin brightness. Colours and
    /// key tables stay, including those inside the choice fields.
    /// </summary>
    public void ApplyGeometryDefaults()
    {
        var d = FreshDefaults();
        PlayFieldBackgroundFromXPercent = d.PlayFieldBackgroundFromXPercent;
        PlayFieldBackgroundToXPercent = d.PlayFieldBackgroundToXPercent;
        PlayFieldBackgroundFromYPercent = d.PlayFieldBackgroundFromYPercent;
        PlayFieldBackgroundToYPercent = d.PlayFieldBackgroundToYPercent;
        PlayFieldFromXPercent = d.PlayFieldFromXPercent;
        PlayFieldToXPercent = d.PlayFieldToXPercent;
        PlayFieldFromYPercent = d.PlayFieldFromYPercent;
        PlayFieldToYPercent = d.PlayFieldToYPercent;
        PlayFieldColumnCount = d.PlayFieldColumnCount;
        PlayFieldHalfRowCount = d.PlayFieldHalfRowCount;
        foreach (var name in ChoiceFieldNames)
        {
            if (ChoiceFields.TryGetValue(name, out var cf))
            {
                var def = d.ChoiceFields[name];
                cf.BackgroundFromXPercent = def.BackgroundFromXPercent;
                cf.BackgroundToXPercent = def.BackgroundToXPercent;
                cf.BackgroundFromYPercent = def.BackgroundFromYPercent;
                cf.BackgroundToYPercent = def.BackgroundToYPercent;
                cf.FromXPercent = def.FromXPercent;
                cf.ToXPercent = def.ToXPercent;
                cf.FromYPercent = def.FromYPercent;
                cf.ToYPercent = def.ToYPercent;
                cf.ColumnCount = def.ColumnCount;
                cf.HalfRowCount = def.HalfRowCount;
                // ChoiceFieldStruct is a struct, so cf is a copy of the dictionary's value.
                // Without this assignment the changes above would be lost; the same holds for
                // every loop here that edits a field.
                ChoiceFields[name] = cf;
            }
        }

        MinimalYXRatioPercent = d.MinimalYXRatioPercent;
        VirtualScreenMarginBrightnessPercent = d.VirtualScreenMarginBrightnessPercent;
    }

    public void ApplyColorDefaults()
    {
        var d = FreshDefaults();
        PlayFieldBackgroundColor = d.PlayFieldBackgroundColor;
        FocusLensColor = d.FocusLensColor;
        EndOfGameChangingColorList = CreateDefaultEndOfGameColors();
        _hexaColorEntries = new List<HexaColorEntry>();
        RebuildColorMap();
        foreach (var name in ChoiceFieldNames)
        {
            if (ChoiceFields.TryGetValue(name, out var cf))
            {
                cf.BackgroundColor = d.ChoiceFields[name].BackgroundColor;
                ChoiceFields[name] = cf;
            }
        }

        // The defaults are the classic board's; a theme's board stays in force across loads.
        if (CellScheme != CellScheme.Classic)
        {
            ApplyCellScheme(CellScheme);
        }
    }

    /// <summary>Repairs maximums that are not positive and clamps the level; minimums stay as they are.</summary>
    public void ApplyLevelDefaults()
    {
        // Zero and negative values count as unset: 0 or -3 becomes 7, while 1 is kept.
        if (MaxSourceValue <= 0)
        {
            MaxSourceValue = 7;
        }

        if (MaxTargetValue <= 0)
        {
            MaxTargetValue = 100;
        }

        // Math.Clamp throws if its lower bound is above its upper one, so MinGameLevel must not
        // exceed MaxGameLevel.
        CurrentGameLevel = Math.Clamp(CurrentGameLevel, MinGameLevel, MaxGameLevel);
    }

    /// <summary>The settings screen's reset: the user's values and the key tables; geometry and colours stay.</summary>
    public void ApplyPersistedSettingsDefaults()
    {
        using var batch = BatchChanges();
        var d = FreshDefaults();
        EndOfGameBlinkPeriodSeconds = d.EndOfGameBlinkPeriodSeconds;
        FocusScaleFactor = d.FocusScaleFactor;
        MinSourceValue = d.MinSourceValue;
        MaxSourceValue = d.MaxSourceValue;
        NumberSignMode = d.NumberSignMode;
        MinTargetValue = d.MinTargetValue;
        MaxTargetValue = d.MaxTargetValue;
        MaxCellDigitCount = d.MaxCellDigitCount;
        CurrentGameLevel = d.CurrentGameLevel;
        LanguageCode = d.LanguageCode;
        UiStyleCode = d.UiStyleCode;
        ShareFormat = d.ShareFormat;
        ShowTaskTimer = d.ShowTaskTimer;
        ReplaceKeyTablesWithDefaults();
    }

    /// <summary>
    /// Stored key positions survive; labels and tokens always come from the program, and keys the stored table
    /// lacks are added. Keys the defaults lack stay.
    /// </summary>
    public void MergeChoiceFieldTokensFromDefaults()
    {
        foreach (var name in ChoiceFieldNames)
        {
            if (!ChoiceFields.TryGetValue(name, out var cf))
            {
                continue;
            }

            // An existing table is edited in place; a missing one starts empty and so receives
            // every default key.
            var table = cf.KeysAndTexts ?? new Dictionary<Platform.KeyCode, ChoiceKey>();
            foreach (var (key, def) in CreateDefaultKeyTable(name)!)
            {
                // The with expression keeps column and row and swaps only the text. A stored
                // Alpha1 at (3, 1) labelled "x" becomes (3, 1, "1"), whereas a creator table
                // without R gains it at its default place (5, 2).
                table[key] = table.TryGetValue(key, out var stored) ? stored with { Text = def.Text } : def;
            }

            cf.KeysAndTexts = table;
            ChoiceFields[name] = cf;
        }
    }

    /// <summary>
    /// Drops the stored table as a whole, with moved positions and additional keys. Each field gets
    /// a newly built dictionary, so later edits to it reach neither the other field nor the
    /// defaults.
    /// </summary>
    private void ReplaceKeyTablesWithDefaults()
    {
        foreach (var name in ChoiceFieldNames)
        {
            if (ChoiceFields.TryGetValue(name, out var cf))
            {
                cf.KeysAndTexts = CreateDefaultKeyTable(name);
                ChoiceFields[name] = cf;
            }
        }
    }
}
