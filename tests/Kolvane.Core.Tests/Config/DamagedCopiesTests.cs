/*
 * Checks what happens to stored values that cannot be parsed. Loading moves such a value from its
 * live key to a key of its own, and DamagedCopies.Keys lists those keys with the oldest first.
 * Beyond the limit in DamagedCopies.Kept, the oldest copies are dropped.
 */
using Kolvane.Core.Config;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Config;

[Collection(LogCollection.Name)]
public class DamagedCopiesTests
{
    [Theory]
    [InlineData(UserConf.UserGamesKey)]
    [InlineData(UserConf.GameSettingsKey)]
    public void Every_damaged_value_is_kept_under_its_own_key_and_only_the_oldest_are_dropped(string kind)
    {
        var prefs = new MemoryPreferences();
        using var log = new RecordingLogSink();
        // Two more texts than are kept, each with its own number so that copies can be told apart,
        // and each broken by unclosed brackets.
        var damaged = Enumerable.Range(1, DamagedCopies.Kept + 2).Select(i => "{\"Root\":[" + i).ToList();

        foreach (var text in damaged)
        {
            prefs.SetString(kind, text);
            // A new UserConf for each round acts like a new program start on the same preferences.
            var conf = new UserConf(prefs);
            if (kind == UserConf.UserGamesKey)
            {
                conf.LoadUserGames();
            }
            else
            {
                conf.LoadGameSettings(new GameSettings());
            }
        }

        var keys = DamagedCopies.Keys(prefs, kind);
        Assert.Equal(damaged.Skip(2), keys.Select(k => prefs.GetString(k)));
        Assert.All(keys, k => Assert.Matches("^" + kind + @"_DAMAGED_\d{8}T\d{9}Z(-\d+)?$", k));
        // The rounds follow each other quickly, so copies must get distinct keys even when made at
        // nearly the same moment.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(2, log.Lines.Count(l => l.Message.StartsWith(kind + ": dropped the oldest kept damaged copy ", StringComparison.Ordinal)));
        // Each copy set aside is named in the log.
        Assert.All(keys, k => Assert.True(log.Contains(k), k));
        Assert.False(prefs.HasKey(kind));
    }

    [Fact]
    public void A_copy_kept_by_an_older_version_under_the_plain_key_stays_untouched()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("USER_GAMES_DAMAGED", "only copy");
        prefs.SetString(UserConf.UserGamesKey, "{\"Root\":[");

        new UserConf(prefs).LoadUserGames();

        Assert.Equal("only copy", prefs.GetString("USER_GAMES_DAMAGED"));
        // Single also shows that the plain key is not listed among the kept copies.
        Assert.Equal("{\"Root\":[", prefs.GetString(DamagedCopies.Keys(prefs, UserConf.UserGamesKey).Single()));
    }
}
