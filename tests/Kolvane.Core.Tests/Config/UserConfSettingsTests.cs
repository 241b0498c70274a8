/*
 * Checks how UserConf loads, saves and replaces the game settings kept as JSON under one
 * preference key. Each test plants or saves text in in-memory preferences, loads it through a
 * UserConf, and often builds a second one on the same preferences to act as the next start.
 * Unreadable text is handled by its source: stored text is moved aside and defaults load, while
 * received text is refused and the current settings stay.
 */
using Kolvane.Core.Config;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Config;

/// <summary>
/// The log sinks are not handed to UserConf, so they depend on shared logging; xUnit runs the tests
/// of one collection one after another, which keeps foreign lines out.
/// </summary>
[Collection(LogCollection.Name)]
public class UserConfSettingsTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("{}")]
    public void NoStoredSettingsLoadDefaults(string? stored)
    {
        var prefs = new MemoryPreferences();
        // null leaves the key absent, while "{}" is a readable record with no fields; both must
        // end in the same defaults.
        if (stored is not null)
        {
            prefs.SetString(UserConf.GameSettingsKey, stored);
        }
        var settings = new UserConf(prefs).LoadGameSettings(new GameSettings());
        Assert.Equal("en", settings.LanguageCode);
        Assert.Equal("classic", settings.UiStyleCode);
        Assert.Equal(7, settings.MaxSourceValue);
        Assert.Equal(1, settings.CurrentGameLevel);
    }

    [Fact]
    public void PartialRecordResetsTheRestAndRepairs()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(UserConf.GameSettingsKey, "{\"LanguageCode\":\"de\"}");
        // Both start values differ from the 1 and 100 expected below, so the asserts show that
        // fields missing from the record are reset and not kept from the object passed in.
        var start = new GameSettings { CurrentGameLevel = 6, MaxTargetValue = 40 };
        var settings = new UserConf(prefs).LoadGameSettings(start);
        Assert.Equal("de", settings.LanguageCode);
        Assert.Equal(7, settings.MaxSourceValue);
        Assert.Equal(100, settings.MaxTargetValue);
        Assert.Equal(1, settings.CurrentGameLevel);
        Assert.Equal("classic", settings.UiStyleCode);
    }

    [Fact]
    public void SavedSettingsLoadBack()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        conf.LoadGameSettings(new GameSettings());
        conf.MyGameSettings!.LanguageCode = "fr";
        conf.MyGameSettings.CurrentGameLevel = 9;
        conf.SaveGameSettings();
        Assert.Equal(1, prefs.FlushCount);

        var again = new UserConf(prefs).LoadGameSettings(new GameSettings());
        Assert.Equal("fr", again.LanguageCode);
        Assert.Equal(9, again.CurrentGameLevel);
    }

    /// <summary>
    /// The last two rows are valid JSON with a wrong field type and a wrong root, so checking the
    /// syntax alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("{\"LanguageCode\":")]
    [InlineData("not json at all")]
    [InlineData("{\"CurrentGameLevel\":\"high\"}")]
    [InlineData("[1]")]
    public void UnreadableStoredSettingsAreMovedAsideAndDefaultsLoad(string damaged)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(UserConf.GameSettingsKey, damaged);
        // A second key with its own content shows that only the damaged settings are moved.
        prefs.SetString(UserConf.UserGamesKey, "{}");
        using var log = new RecordingLogSink();

        var settings = new UserConf(prefs).LoadGameSettings(new GameSettings());

        Assert.Equal("en", settings.LanguageCode);
        Assert.Equal(7, settings.MaxSourceValue);
        // The copy's key has a varying end, so it is looked up by its base key; Single also fails
        // if there is more than one copy.
        Assert.Equal(damaged, prefs.GetString(DamagedCopies.Keys(prefs, UserConf.GameSettingsKey).Single()));
        Assert.False(prefs.HasKey(UserConf.GameSettingsKey));
        Assert.Equal("{}", prefs.GetString(UserConf.UserGamesKey));
        Assert.True(log.Contains("GAME_SETTINGS: stored settings cannot be read; moved aside to GAME_SETTINGS_DAMAGED_"));
        Assert.True(log.Contains(damaged));

        // The next start loads without complaint.
        using var next = new RecordingLogSink();
        // The damaged key is gone by now, so this load finds no record; text left in place would
        // be met and logged again.
        new UserConf(prefs).LoadGameSettings(new GameSettings());
        Assert.False(next.Contains("GAME_SETTINGS:"));
    }

    [Fact]
    public void ReceivedSettingsAreWrittenAndApplied()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        conf.LoadGameSettings(new GameSettings());
        conf.ApplyServerPrefs("{\"CurrentGameLevel\":3,\"LanguageCode\":\"it\"}", null);
        Assert.Equal(3, conf.MyGameSettings!.CurrentGameLevel);
        Assert.Equal("it", conf.MyGameSettings.LanguageCode);
        // The received text is stored character for character, not written anew from the settings
        // object.
        Assert.Equal("{\"CurrentGameLevel\":3,\"LanguageCode\":\"it\"}", prefs.GetString(UserConf.GameSettingsKey));
        // One flush in all, so the load from empty storage above must not flush.
        Assert.Equal(1, prefs.FlushCount);
    }

    [Fact]
    public void UnreadableReceivedSettingsAreRefusedAndCurrentOnesStay()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        conf.LoadGameSettings(new GameSettings());
        // Level 5 differs from the default 1, so a silent reset to defaults would be noticed.
        conf.MyGameSettings!.CurrentGameLevel = 5;
        conf.SaveGameSettings();
        var stored = prefs.GetString(UserConf.GameSettingsKey);
        using var log = new RecordingLogSink();

        conf.ApplyServerPrefs("{\"CurrentGameLevel\":", null);

        Assert.Equal(5, conf.MyGameSettings.CurrentGameLevel);
        Assert.Equal(stored, prefs.GetString(UserConf.GameSettingsKey));
        Assert.True(log.Contains("GAME_SETTINGS: rejected server/offline settings blob that cannot be read; keeping current settings."));
        // A new UserConf reads from storage, which shows that the stored record still loads and
        // not just that the object in memory survived.
        Assert.Equal(5, new UserConf(prefs).LoadGameSettings(new GameSettings()).CurrentGameLevel);
    }

    [Fact]
    public void UnreadableReceivedSettingsBeforeAnyLoadStillLeaveSettings()
    {
        // With nothing loaded there are no current settings to keep, so the refusal has to end in
        // defaults instead of null.
        var conf = new UserConf(new MemoryPreferences());
        conf.ApplyServerPrefs("garbage", null);
        Assert.NotNull(conf.MyGameSettings);
        Assert.Equal("en", conf.MyGameSettings!.LanguageCode);
    }

    [Fact]
    public void NoSettingsMeansEmptyObjectAndSaveDoesNothing()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        Assert.Equal("{}", conf.GetGameSettingsJson());
        // The "{}" returned above is only an answer for callers; a save must not store it as a
        // record.
        conf.SaveGameSettings();
        Assert.Empty(prefs.Values);
    }
}
