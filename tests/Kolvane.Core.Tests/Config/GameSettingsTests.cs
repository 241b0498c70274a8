/*
 * Pins down the behaviour of GameSettings without any storage. One group of tests covers the pure
 * rules: code normalisation, value bounds and time conversion. Another covers the default tables
 * and looks, and how the serialisation hooks merge stored entries with them. The last group covers
 * copying and the passes that restore defaults, where it matters which objects are shared and
 * which fields a pass may touch.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Tests.Config;

public class GameSettingsTests
{
    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("EN", "en")]
    [InlineData("De", "en")]
    [InlineData(" es", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    [InlineData("xx", "en")]
    [InlineData("es", "es")]
    public void Language_codes_normalise_case_sensitively(string? code, string expected)
    {
        // The row "EN" would give "en" by the fallback as well; it is "De" giving "en" that shows
        // case is not ignored. Spaces are not trimmed either, so " es" falls back too.
        Assert.Equal(expected, GameSettings.NormalizeLanguageCode(code));
    }

    [Theory]
    [InlineData("dark", "dark")]
    [InlineData(" dark", "classic")]
    [InlineData("Dynamic", "classic")]
    [InlineData(null, "classic")]
    public void Style_codes_normalise(string? code, string expected)
    {
        // Unknown, untrimmed and null codes all fall back to "classic".
        Assert.Equal(expected, GameSettings.NormalizeUiStyleCode(code));
    }

    [Theory]
    [InlineData("Left", "@choice.left")]
    [InlineData("Redo", "@choice.redo")]
    [InlineData("Seed", "@choice.source")]
    [InlineData("choice.seed", "@choice.source")]
    [InlineData("@choice.seed", "@choice.source")]
    [InlineData("Source", "@choice.source")]
    [InlineData("@choice.target", "@choice.target")]
    [InlineData("left", "left")]
    [InlineData("OK", "OK")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Old_key_labels_become_tokens(string? text, string? expected)
    {
        // Three spellings of the seed label end up as the source token. The match is
        // case-sensitive, so "left" stays as it is, and texts that are no known label, null
        // included, pass through unchanged.
        Assert.Equal(expected, GameSettings.NormalizeChoiceFieldToken(text));
    }

    [Theory]
    [InlineData(NumberSignMode.PositiveOnly, -3, 0, 1, 1)]
    [InlineData(NumberSignMode.NonNegative, -3, 0, 0, 1)]
    [InlineData(NumberSignMode.AllIntegers, -3, 0, -3, 1)]
    [InlineData(NumberSignMode.PositiveOnly, 4, 9, 4, 9)]
    public void Effective_source_bounds_follow_the_sign_mode(NumberSignMode mode, int min, int max, int effMin, int effMax)
    {
        // The sign mode sets the floor for the minimum: -3 becomes 1 for PositiveOnly, 0 for
        // NonNegative and stays -3 for AllIntegers. A maximum of 0 is raised to 1 in all three
        // modes. Bounds already within the rules, such as 4 and 9, are kept.
        var s = new GameSettings { NumberSignMode = mode, MinSourceValue = min, MaxSourceValue = max, MinTargetValue = min };
        Assert.Equal(effMin, s.EffectiveMinSourceValue());
        Assert.Equal(effMax, s.EffectiveMaxSourceValue());
        Assert.Equal(effMin, s.EffectiveMinTargetValue());
    }

    [Theory]
    [InlineData(NumberSignMode.AllIntegers, -5, false, true)]
    [InlineData(NumberSignMode.AllIntegers, 101, true, false)]
    [InlineData(NumberSignMode.AllIntegers, 100, true, true)]
    [InlineData(NumberSignMode.AllIntegers, -1, true, false)]
    [InlineData(NumberSignMode.NonNegative, 0, false, true)]
    [InlineData(NumberSignMode.NonNegative, -1, false, false)]
    [InlineData(NumberSignMode.PositiveOnly, 0, false, false)]
    [InlineData(NumberSignMode.PositiveOnly, 0, true, false)]
    [InlineData(NumberSignMode.PositiveOnly, 1, true, true)]
    public void Generated_values_obey_sign_and_target_range(NumberSignMode mode, int v, bool isTarget, bool allowed)
    {
        // The target range is left at its default of 0 to 100 and applies to targets only. So with
        // AllIntegers -5 is fine for another cell, while -1 and 101 are refused for a target. The
        // sign rule applies as well: PositiveOnly refuses a target of 0 although the range
        // includes it.
        var s = new GameSettings { NumberSignMode = mode };
        Assert.Equal(allowed, s.IsAllowedGeneratedCellValue(v, isTarget));
        Assert.Equal(mode == NumberSignMode.AllIntegers, s.AllowsNegativeInput());
    }

    [Theory]
    [InlineData(0.0025, 2)]
    [InlineData(0.0035, 4)]
    [InlineData(0.35, 350)]
    [InlineData(1.2344, 1234)]
    public void Seconds_convert_to_milliseconds_half_to_even(double seconds, int ms)
    {
        // 0.0025 s is 2.5 ms and rounds down to 2, while 0.0035 s is 3.5 ms and rounds up to 4: a
        // half goes to the even neighbour.
        Assert.Equal(ms, GameSettings.SecondsDiffToMilliseconds(seconds));
        Assert.Equal(350, GameSettings.ClickDefinitionDefaultMaxMilliseconds);
    }

    [Fact]
    public void Default_key_tables_have_the_listed_keys_in_order()
    {
        var s = new GameSettings();
        var player = s.ChoiceFields[GameSettings.PlayerChoiceFieldName].KeysAndTexts!;
        var creator = s.ChoiceFields[GameSettings.CreatorChoiceFieldName].KeysAndTexts!;

        Assert.Equal(20, player.Count);
        Assert.Equal(23, creator.Count);
        Assert.Equal(new ChoiceKey(4, 2, "@choice.undo"), player[KeyCode.PageUp]);
        Assert.Equal(new ChoiceKey(7, 0, "OK"), player[KeyCode.Return]);
        var order = creator.Keys.Select(k => (int)k).ToArray();
        // Comparing the numeric key codes as a sequence fixes both which 23 keys exist and the
        // order in which the table lists them.
        Assert.Equal(new[] { 49, 50, 51, 115, 52, 53, 54, 55, 56, 116, 57, 48, 45, 276, 280, 114, 273, 274, 127, 275, 281, 27, 13 }, order);
        Assert.Equal(new ChoiceKey(5, 2, "@choice.reset"), creator[KeyCode.R]);
        Assert.Equal(6, s.ChoiceFields[GameSettings.CreatorChoiceFieldName].HalfRowCount);
    }

    [Fact]
    public void Default_looks_cover_every_state_in_order()
    {
        var looks = new GameSettings().HexaTypesColors;
        Assert.Equal(13, looks.Count);
        // Order matters as well as content: this state must come last in the map.
        Assert.Equal(HexaState.ChoiceAssignment, looks.Keys.Last());
        Assert.Equal(new Rgba(0.92f, 0.88f, 1.92f, 1), looks[HexaState.Set].Bg2Color);
        Assert.Equal(TextStyle.Italic | TextStyle.Strikethrough, looks[HexaState.Error].Style);
        Assert.Equal(TextStyle.Bold | TextStyle.Italic, looks[HexaState.Source].Style);
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.45f, 1), looks[HexaState.ChoiceAssignment].Bg1Color);
        Assert.All(looks.Values, l => Assert.Equal(Rgba.Black, l.TextColor));
    }

    [Fact]
    public void Stored_key_positions_survive_while_labels_come_from_the_program()
    {
        var s = new GameSettings();
        var stored = GameSettings.CreateDefaultChoiceField(GameSettings.CreatorChoiceFieldName);
        // Replaces the default mappings with three entries: two keys the default table knows, and
        // F1, which it does not.
        stored._keyMappings = new List<KeyMapping>
        {
            new(KeyCode.UpArrow, 2, 2, "Up"),
            new(KeyCode.DownArrow, 3, 3, "whatever"),
            new(KeyCode.F1, 7, 2, "Seed"),
        };
        s._choiceFieldEntries.Add(new ChoiceFieldEntry { Name = GameSettings.CreatorChoiceFieldName, Settings = stored });

        // Merges the stored entries into the program's default table: stored positions win, and
        // labels of known keys are taken from the defaults.
        s.OnAfterDeserialize();

        var table = s.ChoiceFields[GameSettings.CreatorChoiceFieldName].KeysAndTexts!;
        Assert.Equal(new ChoiceKey(2, 2, "@choice.up"), table[KeyCode.UpArrow]);
        // The stored label "whatever" is discarded, yet the stored position 3, 3 is kept.
        Assert.Equal(new ChoiceKey(3, 3, "@choice.down"), table[KeyCode.DownArrow]);
        // R was not stored, so it is filled in from the defaults.
        Assert.Equal(new ChoiceKey(5, 2, "@choice.reset"), table[KeyCode.R]);
        // F1 has no default label to take, so its stored "Seed" is kept in normalised form.
        Assert.Equal(new ChoiceKey(7, 2, "@choice.source"), table[KeyCode.F1]);
        // 23 default keys plus F1.
        Assert.Equal(24, table.Count);
        // Once field entries are stored, they decide which fields exist. The player field had no
        // entry, so it is gone after the load.
        Assert.False(s.ChoiceFields.ContainsKey(GameSettings.PlayerChoiceFieldName));
    }

    [Fact]
    public void Changing_an_instance_never_changes_fresh_defaults()
    {
        // The changes below go into nested objects: a key table, a look and a list. Defaults that
        // shared any of these would show the change in the fresh instance.
        var s = GameSettings.Standard();
        s.ChoiceFields[GameSettings.PlayerChoiceFieldName].KeysAndTexts![KeyCode.Alpha1] = new ChoiceKey(9, 9, "x");
        s.HexaTypesColors[HexaState.None] = new HexaTextAttr();
        s.EndOfGameChangingColorList.Clear();

        var fresh = GameSettings.FreshDefaults();
        Assert.Equal(new ChoiceKey(0, 0, "1"), fresh.ChoiceFields[GameSettings.PlayerChoiceFieldName].KeysAndTexts![KeyCode.Alpha1]);
        Assert.Equal(new Rgba(1, 1, 1, 1), fresh.HexaTypesColors[HexaState.None].Bg2Color);
        Assert.Equal(3, fresh.EndOfGameChangingColorList.Count);
        new GameSettings().SetMeActive();
    }

    [Fact]
    public void Serialisation_hooks_round_trip_looks_and_keys()
    {
        var s = new GameSettings();
        s.HexaTypesColors[HexaState.Error] = new HexaTextAttr(Rgba.White, Rgba.White, Rgba.White, isUnderline: true);
        s.ChoiceFields[GameSettings.PlayerChoiceFieldName].KeysAndTexts![KeyCode.Alpha5] = new ChoiceKey(6, 2, "5");
        // Copies the live maps into the entry lists that are serialised; without this call the two
        // changes above would not reach the lists used below.
        s.OnBeforeSerialize();

        // Takes over just the Error look, so the looks for other states have to come from the
        // defaults.
        var copy = new GameSettings
        {
            _choiceFieldEntries = s._choiceFieldEntries,
            _hexaColorEntries = s._hexaColorEntries.Where(e => e.State == HexaState.Error).ToList(),
        };
        copy.OnAfterDeserialize();

        Assert.True(copy.HexaTypesColors[HexaState.Error].IsUnderline);
        // None had no entry in the copied list and keeps its default look.
        Assert.Equal(new Rgba(1, 1, 1, 1), copy.HexaTypesColors[HexaState.None].Bg2Color);
        Assert.Equal(new ChoiceKey(6, 2, "5"), copy.ChoiceFields[GameSettings.PlayerChoiceFieldName].KeysAndTexts![KeyCode.Alpha5]);
    }

    [Fact]
    public void Clone_shares_looks_but_not_the_choice_field_map()
    {
        var s = new GameSettings { CurrentGameLevel = 7 };
        // The copy is shallow: plain values and the field map are its own, while the looks and the
        // key tables inside the fields stay shared.
        var c = s.Clone();
        Assert.Equal(7, c.CurrentGameLevel);
        Assert.Same(s.HexaTypesColors, c.HexaTypesColors);
        Assert.NotSame(s.ChoiceFields, c.ChoiceFields);
        // Because the table is the same object, changing a key through the clone would also change
        // it in the source settings.
        Assert.Same(s.ChoiceFields["DAZAZOVID"].KeysAndTexts, c.ChoiceFields["DAZAZOVID"].KeysAndTexts);
        // Removing a field touches the clone's own map alone.
        c.ChoiceFields.Remove("DAZAZOVID");
        Assert.True(s.ChoiceFields.ContainsKey("DAZAZOVID"));
    }

    [Theory]
    [InlineData(0, 0, 0, 7, 100, 1)]
    [InlineData(-4, -1, 11, 7, 100, 10)]
    [InlineData(3, 50, 5, 3, 50, 5)]
    public void Level_defaults_repair_maximums_and_clamp_the_level(int maxSource, int maxTarget, int level, int expMaxSource, int expMaxTarget, int expLevel)
    {
        // A maximum of zero or below counts as unset and becomes 7 or 100, and the level is
        // clamped to 1 to 10, so 11 gives 10. Valid values such as 3, 50 and 5 stay.
        // MinSourceValue is not part of this pass and remains 9.
        var s = new GameSettings { MaxSourceValue = maxSource, MaxTargetValue = maxTarget, CurrentGameLevel = level, MinSourceValue = 9 };
        s.ApplyLevelDefaults();
        Assert.Equal((expMaxSource, expMaxTarget, expLevel, 9), (s.MaxSourceValue, s.MaxTargetValue, s.CurrentGameLevel, s.MinSourceValue));
    }

    [Fact]
    public void Default_passes_restore_their_own_groups_only()
    {
        // One changed value for each group of defaults, so every pass below can be seen to restore
        // its own and leave the others.
        var s = new GameSettings { PlayFieldColumnCount = 4, PlayFieldBackgroundColor = Rgba.Black, MinSourceValue = 3, FocusScaleFactor = 2 };
        s.ChoiceFields[GameSettings.PlayerChoiceFieldName].KeysAndTexts![KeyCode.Alpha1] = new ChoiceKey(9, 9, "x");

        s.ApplyGeometryDefaults();
        // Only the column count has gone back, from 4 to 10; colour and minimum still hold the
        // changed values.
        Assert.Equal((10, Rgba.Black, 3), (s.PlayFieldColumnCount, s.PlayFieldBackgroundColor, s.MinSourceValue));
        s.ApplyColorDefaults();
        Assert.Equal(new Rgba(0.75f, 1, 0.75f, 1), s.PlayFieldBackgroundColor);
        s.ApplyProgramDefaults();
        // The program pass restores the focus scale and the key table, but not the minimum, which
        // is a persisted setting.
        Assert.Equal((1.1f, 3), (s.FocusScaleFactor, s.MinSourceValue));
        Assert.Equal(new ChoiceKey(0, 0, "1"), s.ChoiceFields[GameSettings.PlayerChoiceFieldName].KeysAndTexts![KeyCode.Alpha1]);
        s.ApplyPersistedSettingsDefaults();
        // Only this last pass brings the minimum back from 3 to 0.
        Assert.Equal(0, s.MinSourceValue);
    }
}
