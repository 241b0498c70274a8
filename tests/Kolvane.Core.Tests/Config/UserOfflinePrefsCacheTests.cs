/*
 * Checks the offline copies of user preferences, where a pending flag and each copied blob have
 * separate keys ending in the user id. Keys are planted by hand, so each mix of flag and copy can
 * be tried without a real save.
 */
using Kolvane.Core.Config;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Config;

public class UserOfflinePrefsCacheTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void IdsNotAboveZeroNeverTouchStorage(int id)
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        UserOfflinePrefsCache.SavePending(conf, id, prefs);
        UserOfflinePrefsCache.Clear(id, prefs);
        UserOfflinePrefsCache.ClearUserGames(id, prefs);
        // Even a planted flag must read as not pending for such an id. As it is then the single
        // entry, the calls above wrote nothing.
        prefs.SetInt("USER_OFFLINE_PENDING_" + id, 1);
        Assert.False(UserOfflinePrefsCache.HasPendingChanges(id, prefs));
        Assert.Single(prefs.Values);
        Assert.Equal(0, prefs.FlushCount);
    }

    [Fact]
    public void CopiesAreOnlyOfferedWhilePending()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("USER_OFFLINE_USER_GAMES_4", "{\"Root\":{}}");
        Assert.False(UserOfflinePrefsCache.TryGetPendingUserGames(4, out var json, prefs));
        Assert.Equal("", json);

        prefs.SetInt("USER_OFFLINE_PENDING_4", 1);
        Assert.True(UserOfflinePrefsCache.TryGetPendingUserGames(4, out json, prefs));
        Assert.Equal("{\"Root\":{}}", json);
        // The flag alone is not enough: no settings copy exists, so none is offered.
        Assert.False(UserOfflinePrefsCache.TryGetPendingGameSettings(4, out json, prefs));

        UserOfflinePrefsCache.ClearUserGames(4, prefs);
        Assert.False(prefs.HasKey("USER_OFFLINE_USER_GAMES_4"));
        Assert.True(UserOfflinePrefsCache.HasPendingChanges(4, prefs));

        UserOfflinePrefsCache.Clear(4, prefs);
        Assert.Empty(prefs.Values);
        // Matches one flush for each of the two clearing calls; planting keys and reading add
        // none.
        Assert.Equal(2, prefs.FlushCount);
    }
}
