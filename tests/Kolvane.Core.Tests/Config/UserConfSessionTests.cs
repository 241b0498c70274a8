/*
 * Checks what a save through UserConf does besides writing local preferences: push to the account,
 * leave an offline copy for the user, or neither. The theory runs one path for each account state:
 * build UserConf over in-memory preferences, load, save, then read the push count and the offline
 * keys. The facts cover a save with no account and the content of the offline copy.
 */
using Kolvane.Core.Config;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Config;

public class UserConfSessionTests
{
    public static TheoryData<string, FakeAccount, bool, bool> Sessions => new()
    {
        { "no session", new FakeAccount(), false, false },
        { "online with token", FakeAccount.OnlineUser(5), true, true },
        { "token, server unreachable", FakeAccount.TokenButUnreachable(5), true, false },
        { "offline session with user", FakeAccount.OfflineSession(5), true, false },
        { "offline session without user", new FakeAccount { IsOfflineSession = true }, false, false },
        { "online monitor but no token", new FakeAccount { CurrentUserId = 5, IsServerOnline = true }, false, false },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void SessionConditionsDecideTheAfterSaveStep(string label, FakeAccount account, bool loggedIn, bool cloud)
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs, account);
        Assert.Equal(loggedIn, conf.IsLoggedIn);
        Assert.Equal(cloud, conf.IsCloudSyncEnabled);

        // Settings must be loaded first: a save with none loaded writes nothing, and the key check
        // below would fail.
        conf.LoadGameSettings(new GameSettings());
        conf.SaveGameSettings();

        Assert.True(prefs.HasKey(UserConf.GameSettingsKey), label);
        Assert.Equal(cloud ? 1 : 0, account.Pushes);
        // The unreachable account with id 5 is logged in without cloud, so all three keys for 5
        // must exist; the online one gives false here and one push instead.
        var pending = loggedIn && !cloud && account.CurrentUserId is > 0;
        Assert.Equal(pending, UserOfflinePrefsCache.HasPendingChanges(5, prefs));
        Assert.Equal(pending, prefs.HasKey("USER_OFFLINE_GAME_SETTINGS_5"));
        Assert.Equal(pending, prefs.HasKey("USER_OFFLINE_USER_GAMES_5"));
    }

    [Fact]
    public void SavingWithoutAnAccountWritesOnlyItsOwnKey()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        conf.MyUserGames.Save("a", "x");
        conf.SaveUserGames();
        // Comparing the whole key list also shows that no offline key was written.
        Assert.Equal(new[] { UserConf.UserGamesKey }, prefs.Values.Keys);
        Assert.Equal(1, prefs.FlushCount);
    }

    [Fact]
    public void OfflineCopyHoldsBothBlobsAsTheyStoodAtTheSave()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs, FakeAccount.TokenButUnreachable(7));
        conf.LoadGameSettings(new GameSettings());
        conf.MyUserGames.Save("Rededudude/g", "game");
        // Only the user games are saved here, yet the offline copy must hold the settings too.
        conf.SaveUserGames();

        Assert.True(UserOfflinePrefsCache.TryGetPendingUserGames(7, out var games, prefs));
        Assert.Equal(conf.GetUserGamesJson(), games);
        Assert.True(UserOfflinePrefsCache.TryGetPendingGameSettings(7, out var settings, prefs));
        Assert.Equal(conf.GetGameSettingsJson(), settings);
    }
}
