/*
 * Follows the statistics through UserConf, which holds them as MyStatistics and stores them as one
 * key inside the settings JSON. Saving also pushes them to an online account, or leaves a pending
 * copy when the server cannot be reached. Copies coming in through ApplyServerPrefs are merged,
 * adopted or rejected, depending on their owner and on whether they can be read. Tests usually
 * build a UserConf with Loaded, record and save or apply a copy, then call Loaded again on the
 * same preferences to see what was really stored.
 */
using System.Text.Json;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Core.Stats;
using Kolvane.Core.Tests.Config;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Stats;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// some of them capture log output and assert on it.
/// </summary>
[Collection(LogCollection.Name)]
public class StatisticsStorageTests
{
    private static readonly DateOnly day = new(2027, 1, 2);
    private static readonly StatsCategory level4 = StatsCategory.ForLevel(4);

    /// <summary>
    /// The order counts: these names are compared in sequence with the stored properties, with
    /// Statistics expected after them.
    /// </summary>
    private static readonly string[] tenKeys =
    [
        "MinSourceValue", "MaxSourceValue", "NumberSignMode", "MinTargetValue", "MaxTargetValue", "CurrentGameLevel",
        "LanguageCode", "UiStyleCode", "ShareFormat", "NonNegativeNumbersOnly",
    ];

    /// <summary>
    /// Stands for an app start. A second call with the same preferences acts as a restart, because
    /// the new UserConf can know only what was stored.
    /// </summary>
    private static UserConf Loaded(MemoryPreferences prefs, FakeAccount? account = null)
    {
        var conf = new UserConf(prefs, account);
        conf.LoadGameSettings(new GameSettings());
        return conf;
    }

    /// <summary>
    /// Each solve falls on the next day, so the solves argument sets both the solve count and the
    /// length of the streak.
    /// </summary>
    private static string StatsText(int owner, int solves, int seconds, DateOnly first)
    {
        var s = new PlayStatistics { OwnerUserId = owner };
        for (var i = 0; i < solves; i++)
        {
            s.RecordSolve(level4, seconds, false, first.AddDays(i));
        }

        return s.ToJson();
    }

    /// <summary>
    /// The statistics text is passed on without going through PlayStatistics, so a test can plant
    /// one that TryFromJson refuses.
    /// </summary>
    private static string SettingsWith(string? statistics, string language = "it") =>
        new PersistedGameSettings { LanguageCode = language, MaxSourceValue = 7, MaxTargetValue = 100, CurrentGameLevel = 4, StatisticsJson = statistics }.ToJson();

    [Fact]
    public void Statistics_survive_a_restart_inside_the_settings_record_that_older_builds_still_read()
    {
        var prefs = new MemoryPreferences();
        var conf = Loaded(prefs);
        // Empty statistics are left out of the settings text altogether, so the key appears only
        // once something has been recorded.
        Assert.DoesNotContain("Statistics", conf.GetGameSettingsJson());
        conf.MyGameSettings!.LanguageCode = "ru";
        conf.MyStatistics.RecordStart(level4);
        conf.MyStatistics.RecordSolve(level4, 95, usedHints: false, day);
        // This one call also stores the changed language, since settings and statistics share a
        // single record.
        conf.SaveStatistics();

        var again = Loaded(prefs);
        Assert.Equal(conf.MyStatistics.ToJson(), again.MyStatistics.ToJson());
        Assert.Equal(95, again.MyStatistics.Get(level4).BestSeconds);
        Assert.Equal("ru", again.MyGameSettings!.LanguageCode);

        // The ten keys come first, as before; the statistics are one more key an older reader skips.
        var stored = prefs.GetString(UserConf.GameSettingsKey);
        using var doc = JsonDocument.Parse(stored);
        Assert.Equal(tenKeys.Append("Statistics"), doc.RootElement.EnumerateObject().Select(p => p.Name));
        var withoutStatistics = PersistedGameSettings.FromJson(stored);
        // With the statistics removed, what remains must equal the plain settings, which shows
        // that the extra key disturbs none of the ten.
        withoutStatistics.StatisticsJson = null;
        Assert.Equal(PersistedGameSettings.FromGameSettings(again.MyGameSettings).ToJson(), withoutStatistics.ToJson());
    }

    [Fact]
    public void Saving_statistics_pushes_them_online_and_keeps_them_in_the_offline_copy()
    {
        var online = FakeAccount.OnlineUser(7);
        var conf = Loaded(new MemoryPreferences(), online);
        conf.MyStatistics.RecordStart(level4);
        conf.SaveStatistics();
        Assert.Equal(1, online.Pushes);
        Assert.Contains("\"Statistics\":", conf.GetGameSettingsJson());

        var prefs = new MemoryPreferences();
        // The account has a token but no reachable server, so saving has to leave a pending copy
        // under user 7 instead of pushing.
        var offline = Loaded(prefs, FakeAccount.TokenButUnreachable(7));
        offline.MyStatistics.RecordSolve(level4, 30, false, day);
        offline.SaveStatistics();
        Assert.True(UserOfflinePrefsCache.TryGetPendingGameSettings(7, out var copy, prefs));
        Assert.Contains("\"Level4\":{\"Started\":1,\"Solved\":1", copy);
    }

    [Fact]
    public void Damaged_stored_statistics_cost_neither_the_settings_nor_the_start_and_are_kept_aside()
    {
        var prefs = new MemoryPreferences();
        // This is well-formed JSON with an impossible count, so the settings around it can still
        // be read and only the statistics are refused.
        const string damaged = "{\"Categories\":{\"Level4\":{\"Solved\":-1}}}";
        prefs.SetString(UserConf.GameSettingsKey, SettingsWith(damaged, language: "de"));
        using var log = new RecordingLogSink();

        var conf = Loaded(prefs);

        Assert.Equal("de", conf.MyGameSettings!.LanguageCode);
        Assert.True(conf.MyStatistics.IsEmpty);
        // Single also checks that exactly one copy was set aside, and it must hold the refused
        // text unchanged. The next line makes sure the settings were not treated as damaged too.
        Assert.Equal(damaged, prefs.GetString(DamagedCopies.Keys(prefs, UserConf.StatisticsKind).Single()));
        Assert.Empty(DamagedCopies.Keys(prefs, UserConf.GameSettingsKey));
        Assert.True(log.Contains("GAME_STATISTICS: stored statistics cannot be read; moved aside to GAME_STATISTICS_DAMAGED_"));

        // Recording and saving must work normally after the damaged text was moved away, starting
        // from an empty record.
        conf.MyStatistics.RecordStart(level4);
        conf.SaveStatistics();
        Assert.Equal(1, Loaded(prefs).MyStatistics.Get(level4).Started);
    }

    [Fact]
    public void A_copy_from_the_same_account_merges_and_the_merged_record_is_what_is_stored()
    {
        var prefs = new MemoryPreferences();
        var conf = Loaded(prefs, FakeAccount.OnlineUser(7));
        // The local owner, the logged-in user and the incoming copy all carry id 7, which is what
        // makes this a merge and not a replacement.
        conf.MyStatistics.OwnerUserId = 7;
        conf.MyStatistics.RecordSolve(level4, 50, false, day);

        // The other device solved more, but slower, on the two days before.
        conf.ApplyServerPrefs(SettingsWith(StatsText(7, 2, 300, day.AddDays(-2))), null);

        var m = conf.MyStatistics.Get(level4);
        // The count is max(1, 2) = 2, yet the streak below is 3, because the days are united: 31
        // December and 1 January from the copy, 2 January from here. A streak longer than the
        // solve count is therefore a valid merge result.
        Assert.Equal(2, m.Solved);
        Assert.Equal(50, m.BestSeconds);
        Assert.Equal(3, m.LongestStreak);
        Assert.Equal("it", conf.MyGameSettings!.LanguageCode);
        // No SaveStatistics call was made, so applying the copy must itself have stored the merged
        // record.
        Assert.Equal(conf.MyStatistics.ToJson(), Loaded(prefs).MyStatistics.ToJson());
        Assert.Equal(7, conf.MyStatistics.OwnerUserId);
    }

    [Fact]
    public void A_copy_of_another_account_replaces_the_device_statistics_and_logging_out_brings_them_back()
    {
        var prefs = new MemoryPreferences();
        var account = new FakeAccount();
        var conf = Loaded(prefs, account);
        conf.MyStatistics.RecordSolve(level4, 40, false, day);
        conf.SaveStatistics();
        var deviceStatistics = conf.MyStatistics.ToJson();

        // Log in as user 7 without importing the device's data.
        account.AccessToken = "token";
        account.CurrentUserId = 7;
        account.IsServerOnline = true;
        // The stash has to be filled before the server copy is applied, because that step replaces
        // the device's statistics and Restore would have nothing of them to bring back.
        DeviceDataStash.SaveIfAbsent(conf);
        conf.ApplyServerPrefs(SettingsWith(StatsText(99, 1, 500, day)), null);

        // A merge would have kept the faster 40, so 500 shows that the device's record was
        // replaced.
        Assert.Equal(500, conf.MyStatistics.Get(level4).BestSeconds);
        // The copy names owner 99, but the adopted record is stamped with the logged-in user, 7.
        Assert.Equal(7, conf.MyStatistics.OwnerUserId);

        DeviceDataStash.Restore(conf);
        account.AccessToken = null;
        account.CurrentUserId = null;
        // The account is logged out again by now, so this load must find the device's own record,
        // identical to the one saved before login.
        Assert.Equal(deviceStatistics, Loaded(prefs, account).MyStatistics.ToJson());
    }

    [Fact]
    public void A_fresh_account_starts_with_empty_statistics()
    {
        var prefs = new MemoryPreferences();
        var account = new FakeAccount();
        var conf = Loaded(prefs, account);
        conf.MyStatistics.RecordSolve(level4, 40, false, day);
        account.AccessToken = "token";
        account.CurrentUserId = 8;

        conf.ApplyServerPrefs("{}", "{}");
        // The account has no settings of its own, and settingsEmpty says so. The device's
        // 40-second solve must not pass into it.
        DeviceDataStash.StartEmptyWhereTheAccountIsEmpty(conf, settingsEmpty: true, gamesEmpty: false);

        Assert.True(conf.MyStatistics.IsEmpty);
        // Even an empty record is stamped with the new account's id, since ownership decides how
        // later copies are treated.
        Assert.Equal(8, conf.MyStatistics.OwnerUserId);
    }

    [Fact]
    public void A_copy_without_statistics_from_an_older_build_keeps_the_local_ones()
    {
        var prefs = new MemoryPreferences();
        var conf = Loaded(prefs, FakeAccount.OnlineUser(7));
        conf.MyStatistics.OwnerUserId = 7;
        conf.MyStatistics.RecordSolve(level4, 40, false, day);

        // A copy with no Statistics key says nothing about them, which is different from saying
        // they are empty, so the local solve stays while language and level are taken over.
        conf.ApplyServerPrefs("{\"LanguageCode\":\"es\",\"CurrentGameLevel\":2}", null);

        Assert.Equal("es", conf.MyGameSettings!.LanguageCode);
        Assert.Equal(1, conf.MyStatistics.Get(level4).Solved);
        // Storing the new settings must write the local statistics along with them, or they would
        // be gone after a restart.
        Assert.Equal(1, Loaded(prefs).MyStatistics.Get(level4).Solved);
        Assert.Equal(2, Loaded(prefs).MyGameSettings!.CurrentGameLevel);
    }

    /// <summary>
    /// With owner 7 the local record belongs to the logged-in account and keeps its solve. With
    /// owner 0 it does not, so the statistics end up empty even though the incoming ones were
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(0, 0)]
    public void Damaged_statistics_from_outside_keep_what_is_known_and_the_settings_still_apply(int localOwner, int solvedAfter)
    {
        var prefs = new MemoryPreferences();
        var conf = Loaded(prefs, FakeAccount.OnlineUser(7));
        conf.MyStatistics.OwnerUserId = localOwner;
        conf.MyStatistics.RecordSolve(level4, 40, false, day);
        using var log = new RecordingLogSink();

        // RecentSeconds holds text where a list belongs, so just the statistics are refused and
        // the language "fr" still applies.
        conf.ApplyServerPrefs(SettingsWith("{\"Categories\":{\"Level4\":{\"RecentSeconds\":\"lots\"}}}", language: "fr"), null);

        Assert.Equal("fr", conf.MyGameSettings!.LanguageCode);
        Assert.Equal(solvedAfter, conf.MyStatistics.Get(level4).Solved);
        Assert.True(log.Contains("GAME_STATISTICS: rejected server/offline statistics that cannot be read"));
        // Whichever record was kept, the stored one must match what is in memory.
        Assert.Equal(conf.MyStatistics.ToJson(), Loaded(prefs).MyStatistics.ToJson());
    }

    [Fact]
    public void Applying_the_offline_copy_twice_counts_nothing_twice()
    {
        var prefs = new MemoryPreferences();
        var account = FakeAccount.TokenButUnreachable(7);
        var conf = Loaded(prefs, account);
        conf.MyStatistics.OwnerUserId = 7;
        conf.MyStatistics.RecordStart(level4);
        conf.MyStatistics.RecordSolve(level4, 40, false, day);
        // Since the server is unreachable, this leaves a pending copy holding the same start and
        // solve that are already in memory.
        conf.SaveStatistics();
        var once = conf.MyStatistics.ToJson();

        // Merging a record with its own copy keeps max(1, 1) = 1, where adding would give 2. The
        // second call must change nothing either.
        conf.ApplyOfflineCacheIfPending();
        conf.ApplyOfflineCacheIfPending();

        Assert.Equal(once, conf.MyStatistics.ToJson());
    }

    [Fact]
    public void Recording_through_the_configuration_stores_syncs_and_announces_each_change_once()
    {
        var prefs = new MemoryPreferences();
        var account = FakeAccount.OnlineUser(7);
        var conf = Loaded(prefs, account);
        var announced = 0;
        // The handler only counts, so a change announced twice, or not at all, shows up in the
        // totals below.
        conf.StatisticsChanged += () => announced++;

        // Unlike recording on MyStatistics directly, the RecordTask methods store, push and
        // announce by themselves, so no SaveStatistics follows.
        conf.RecordTaskStart(StatsCategory.Daily);
        var first = conf.RecordTaskSolve(StatsCategory.Daily, 200, usedHints: false, day);
        conf.RecordTaskStart(StatsCategory.Daily);
        var second = conf.RecordTaskSolve(StatsCategory.Daily, 150, usedHints: true, day.AddDays(1));

        // Two starts and two solves make four changes, each with one announcement and one push.
        Assert.Equal(4, announced);
        Assert.Equal(4, account.Pushes);
        Assert.False(first.IsNewBest);
        // The previous best of 200 comes from the first solve, which was not itself a new best
        // because nothing came before it.
        Assert.Equal(new SolveRecord(150, 200, true), second);
        var stored = Loaded(prefs).MyStatistics.Get(StatsCategory.Daily);
        Assert.Equal((2, 2, 1, 150), (stored.Started, stored.Solved, stored.SolvedWithoutHints, stored.BestSeconds));
        Assert.Equal(2, stored.CurrentStreak(day.AddDays(1)));

        conf.ApplyServerPrefs(SettingsWith(StatsText(7, 1, 10, day)), null);
        // Applying a copy that changes the statistics is announced too, and just once, taking the
        // count from 4 to 5.
        Assert.Equal(5, announced);
        Assert.Equal(10, conf.MyStatistics.Get(level4).BestSeconds);
    }
}
