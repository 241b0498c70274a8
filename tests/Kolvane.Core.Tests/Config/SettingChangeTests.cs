/*
 * Checks when settings announce a change and what listeners see at that moment. GameSettings
 * raises Changed with the key of a value that really changed, and BatchChanges holds the
 * announcements back until the outermost batch ends. UserConf passes them on through
 * SettingChanged for the settings object it currently holds, whether the change comes from a load,
 * a received blob or a direct write. The tests collect the keys in a list and compare both content
 * and order.
 */
using Kolvane.Core.Config;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Config;

[Collection(LogCollection.Name)]
public class SettingChangeTests
{
    /// <summary>
    /// The returned list is live and keeps growing with later changes. Call this after the set-up,
    /// or the set-up's own writes are counted too.
    /// </summary>
    private static List<SettingKey> Record(GameSettings settings)
    {
        var heard = new List<SettingKey>();
        settings.Changed += heard.Add;
        return heard;
    }

    /// <summary>
    /// Each value must differ from the one a new GameSettings starts with; otherwise the first
    /// write changes nothing and the test hears no announcement.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>, SettingKey> Writes => new()
    {
        { "level", s => s.CurrentGameLevel = 5, SettingKey.CurrentGameLevel },
        { "language", s => s.LanguageCode = "de", SettingKey.LanguageCode },
        { "style", s => s.UiStyleCode = "dark", SettingKey.UiStyleCode },
        { "sign", s => s.NumberSignMode = NumberSignMode.PositiveOnly, SettingKey.NumberSignMode },
        { "share", s => s.ShareFormat = GameShareFormat.Base64Url, SettingKey.ShareFormat },
        { "min source", s => s.MinSourceValue = -3, SettingKey.MinSourceValue },
        { "max source", s => s.MaxSourceValue = 9, SettingKey.MaxSourceValue },
        { "min target", s => s.MinTargetValue = 4, SettingKey.MinTargetValue },
        { "max target", s => s.MaxTargetValue = 50, SettingKey.MaxTargetValue },
        { "task timer", s => s.ShowTaskTimer = true, SettingKey.ShowTaskTimer },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_changed_value_is_announced_once_and_the_same_value_not_at_all(string what, Action<GameSettings> write, SettingKey key)
    {
        var settings = new GameSettings();
        var heard = Record(settings);
        write(settings);
        Assert.Equal([key], heard);
        write(settings);
        Assert.True(heard.Count == 1, what);
    }

    [Fact]
    public void A_batch_announces_each_key_once_with_its_end_value_and_keys_written_back_not_at_all()
    {
        var settings = new GameSettings();
        var heard = Record(settings);
        var seen = new List<string>();
        // Reads the setting from inside the handler, to prove that the end value is already in
        // place when the key is announced.
        settings.Changed += k => seen.Add(k == SettingKey.LanguageCode ? settings.LanguageCode : "");
        using (settings.BatchChanges())
        {
            settings.LanguageCode = "xx";
            settings.LanguageCode = "ru";
            settings.CurrentGameLevel = 4;
            settings.CurrentGameLevel = 1; // back where it was
            // Disposing the inner batch must stay silent, because the outer one is still open.
            using (settings.BatchChanges())
            {
                settings.UiStyleCode = "dynamic";
            }

            Assert.Empty(heard);
        }

        // Language went from en over xx to ru and is announced once; the level went from 1 to 4
        // and back, so it is left out.
        Assert.Equal([SettingKey.LanguageCode, SettingKey.UiStyleCode], heard);
        Assert.Equal("ru", seen[0]);
    }

    [Fact]
    public void The_reset_announces_only_what_it_changed()
    {
        var settings = new GameSettings { UiStyleCode = "dark", CurrentGameLevel = 3 };
        var heard = Record(settings);
        settings.ApplyPersistedSettingsDefaults();
        // The level comes before the style although the initialiser sets them the other way round,
        // so the order is not that of the earlier writes.
        Assert.Equal([SettingKey.CurrentGameLevel, SettingKey.UiStyleCode], heard);
    }

    [Fact]
    public void A_copy_has_no_listeners_of_the_original()
    {
        var settings = new GameSettings();
        var heard = Record(settings);
        // If the clone shared the handler list, a change to the copy would be reported as a change
        // of the original.
        var copy = settings.Clone();
        copy.CurrentGameLevel = 8;
        Assert.Empty(heard);
        Assert.Equal(1, settings.CurrentGameLevel);
    }

    [Fact]
    public void Loading_and_receiving_announce_through_the_configuration_one_call_per_changed_key()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(UserConf.GameSettingsKey, "{\"LanguageCode\":\"de\",\"UiStyleCode\":\"dark\",\"CurrentGameLevel\":2}");
        var conf = new UserConf(prefs);
        var settings = new GameSettings();
        // The first load happens before the listener is attached, so the list starts empty and the
        // stored record is the baseline for what follows.
        conf.LoadGameSettings(settings);
        var heard = new List<SettingKey>();
        conf.SettingChanged += heard.Add;

        // The same record again changes nothing.
        conf.LoadGameSettings(settings);
        Assert.Empty(heard);

        // A received blob with an unknown language normalises before anyone hears of it.
        conf.ApplyServerPrefs("{\"LanguageCode\":\"zz\",\"UiStyleCode\":\"dark\",\"CurrentGameLevel\":7}", null);
        // The language goes from de to en, because zz is replaced before the announcement; the
        // style is dark in both records and stays silent.
        Assert.Equal([SettingKey.CurrentGameLevel, SettingKey.LanguageCode], heard);
        Assert.Equal("en", settings.LanguageCode);

        // A blob that does not read changes nothing and says nothing.
        heard.Clear();
        conf.ApplyServerPrefs("{\"CurrentGameLevel\":", null);
        Assert.Empty(heard);
    }

    [Fact]
    public void Another_settings_object_announces_what_differs_and_the_old_one_is_no_longer_heard()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        // Nothing is stored yet, so the first object keeps its default values and the style is the
        // one difference when the second is loaded.
        var first = conf.LoadGameSettings(new GameSettings());
        var heard = new List<SettingKey>();
        conf.SettingChanged += heard.Add;
        prefs.SetString(UserConf.GameSettingsKey, "{\"UiStyleCode\":\"dynamic\"}");
        conf.LoadGameSettings(new GameSettings());
        Assert.Equal([SettingKey.UiStyleCode], heard);

        // The replaced object is still alive and can be written to, but the configuration must
        // have let go of it. The same write to the current object is then heard.
        first.CurrentGameLevel = 9;
        Assert.Equal([SettingKey.UiStyleCode], heard);
        conf.MyGameSettings!.CurrentGameLevel = 9;
        Assert.Equal([SettingKey.UiStyleCode, SettingKey.CurrentGameLevel], heard);
    }
}
