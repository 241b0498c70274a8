/*
 * Pins the JSON record in which game settings are kept and the way it is read back.
 * FromGameSettings and ToJson write it; FromJson or TryFromJson reads it, and ApplyTo copies it
 * onto a GameSettings, mapping odd values to usable ones. Value ranges missing from a record are
 * repaired only by a later ApplyLevelDefaults, so that call belongs after ApplyTo.
 */
using Kolvane.Core.Config;

namespace Kolvane.Core.Tests.Config;

public class PersistedGameSettingsTests
{
    [Fact]
    public void Default_settings_serialise_to_the_ten_keys_in_order()
    {
        // The comparison is on the exact text, so renaming, reordering or adding a key that is
        // written by default fails here.
        Assert.Equal(
            "{\"MinSourceValue\":0,\"MaxSourceValue\":7,\"NumberSignMode\":0,\"MinTargetValue\":0,\"MaxTargetValue\":100,"
            + "\"CurrentGameLevel\":1,\"LanguageCode\":\"en\",\"UiStyleCode\":\"classic\",\"ShareFormat\":0,\"NonNegativeNumbersOnly\":false}",
            PersistedGameSettings.FromGameSettings(new GameSettings()).ToJson());
    }

    [Fact]
    public void The_task_timer_is_written_after_the_ten_only_while_it_is_on_and_read_back()
    {
        var on = new GameSettings { ShowTaskTimer = true };
        var json = PersistedGameSettings.FromGameSettings(on).ToJson();
        Assert.EndsWith("\"NonNegativeNumbersOnly\":false,\"ShowTaskTimer\":true}", json, StringComparison.Ordinal);
        var back = new GameSettings();
        PersistedGameSettings.FromJson(json).ApplyTo(back);
        Assert.True(back.ShowTaskTimer);

        // Off is the default and leaves the record as it always was; a record without the key reads as off.
        Assert.DoesNotContain("ShowTaskTimer", PersistedGameSettings.FromGameSettings(new GameSettings()).ToJson(), StringComparison.Ordinal);
        // The target object still has the timer on from the step above. A missing key therefore
        // has to write false, not leave the old value alone.
        PersistedGameSettings.FromJson("{\"CurrentGameLevel\":3}").ApplyTo(back);
        Assert.False(back.ShowTaskTimer);
    }

    /// <summary>
    /// A true NonNegativeNumbersOnly wins over sign modes 0 and 1. Numbers outside the enums are
    /// pulled to an end: mode 7 becomes PositiveOnly, as 2 does, and -1 becomes AllIntegers, while
    /// share formats 5 and -2 become Base64Url and Classic.
    /// </summary>
    [Theory]
    [InlineData("{\"NumberSignMode\":0,\"NonNegativeNumbersOnly\":true}", NumberSignMode.NonNegative, GameShareFormat.Classic)]
    [InlineData("{\"NumberSignMode\":7}", NumberSignMode.PositiveOnly, GameShareFormat.Classic)]
    [InlineData("{\"NumberSignMode\":-1,\"ShareFormat\":5}", NumberSignMode.AllIntegers, GameShareFormat.Base64Url)]
    [InlineData("{\"NumberSignMode\":1,\"NonNegativeNumbersOnly\":true,\"ShareFormat\":-2}", NumberSignMode.NonNegative, GameShareFormat.Classic)]
    [InlineData("{\"NumberSignMode\":2,\"NonNegativeNumbersOnly\":false,\"ShareFormat\":1}", NumberSignMode.PositiveOnly, GameShareFormat.Base64Url)]
    public void Applying_maps_sign_mode_and_share_format(string json, NumberSignMode mode, GameShareFormat format)
    {
        var s = new GameSettings();
        PersistedGameSettings.FromJson(json).ApplyTo(s);
        Assert.Equal((mode, format), (s.NumberSignMode, s.ShareFormat));
    }

    [Fact]
    public void Missing_keys_read_as_constructor_values_and_are_repaired_by_the_level_pass()
    {
        var s = new GameSettings();
        PersistedGameSettings.FromJson("{\"CurrentGameLevel\":0,\"UiStyleCode\":\" dark\",\"LanguageCode\":\"ru\",\"Unknown\":[1]}").ApplyTo(s);
        // The absent maxima arrive as 0, not as the 7 and 100 of fresh settings. The style " dark"
        // with its leading space is not recognised and falls back to classic, and the unknown key
        // is ignored.
        Assert.Equal((0, 0, " ", "ru", "classic"), (s.MaxSourceValue, s.MaxTargetValue, " ", s.LanguageCode, s.UiStyleCode));
        // This pass replaces the zero maxima, and afterwards the level, given as 0, stands at 1.
        s.ApplyLevelDefaults();
        Assert.Equal((7, 100, 1), (s.MaxSourceValue, s.MaxTargetValue, s.CurrentGameLevel));
    }

    [Fact]
    public void A_record_survives_its_json_form()
    {
        // The values differ from the defaults, so a key lost on the way would show in the second
        // text; the accented letter tests the string escaping.
        var r = new PersistedGameSettings
        {
            MinSourceValue = -3, MaxSourceValue = 12, NumberSignMode = 2, MinTargetValue = 5, MaxTargetValue = 500,
            CurrentGameLevel = 9, LanguageCode = "fr\u00e9", UiStyleCode = "dark", ShareFormat = 1, NonNegativeNumbersOnly = true,
        };
        var back = PersistedGameSettings.FromJson(r.ToJson());
        Assert.Equal(r.ToJson(), back.ToJson());
        Assert.True(back.NonNegativeNumbersOnly);
    }

    /// <summary>
    /// The cases are text that is not JSON, an array in place of an object, a string, a fraction
    /// and a number beyond 32 bits for an integer, and numbers for a string and a boolean. None is
    /// converted or rounded: the whole record is refused.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"MaxSourceValue\":\"7\"}")]
    [InlineData("{\"MaxSourceValue\":7.5}")]
    [InlineData("{\"MaxSourceValue\":99999999999}")]
    [InlineData("{\"LanguageCode\":5}")]
    [InlineData("{\"NonNegativeNumbersOnly\":1}")]
    public void Bad_blobs_are_refused_with_a_reason(string json)
    {
        Assert.False(PersistedGameSettings.TryFromJson(json, out var r, out var error));
        Assert.Null(r);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
