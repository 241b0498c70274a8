/*
 * Follows the saved games tree through UserConf: loading from preferences, receiving it from the
 * server, saving, and the offline copy. A stored tree that cannot be read is set aside and
 * replaced by an empty one, while a rejected received tree leaves the local one in place. Saving
 * refuses trees that a later load would not accept, and then neither writes nor pushes. The tests
 * use in-memory preferences and a fake account. They read the process-wide log, so both classes
 * belong to the collection that runs alone.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Store;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Config;

[Collection(LogCollection.Name)]
public class UserConfGamesTests
{
    /// <summary>
    /// Builds the stored form of a tree that holds a single game at the given path.
    /// </summary>
    private static string TreeJson(string path, string content)
    {
        var store = new StringStore();
        store.Save(path, content);
        return StringStoreJson.ToJson(store);
    }

    [Fact]
    public void NothingStoredLoadsAnEmptyTreeAndWritesNothing()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        var settings = conf.LoadGameSettings(new GameSettings());
        var tree = conf.LoadUserGames();
        Assert.Same(settings, conf.MyGameSettings);
        Assert.Empty(tree.Root.Children);
        // Loading with nothing stored must not write defaults back: no key appears and nothing is
        // flushed.
        Assert.Empty(prefs.Values);
        Assert.Equal(0, prefs.FlushCount);
    }

    [Fact]
    public void StoredTreeLoadsIntoTheSameStoreObject()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(UserConf.UserGamesKey, TreeJson("Rededudude/a", "game"));
        var conf = new UserConf(prefs);
        // Taken before the load, because other code may hold on to the store. Loading has to fill
        // this object, not replace it.
        var held = conf.MyUserGames;
        using var log = new RecordingLogSink();
        Assert.Same(held, conf.LoadUserGames());
        Assert.Equal("game", held.Load("Rededudude/a"));
        Assert.True(log.Contains("USER_GAMES: loading local tree JSON ("));
        Assert.True(log.Contains("USER_GAMES: deserializing tree JSON (path depth limit 20, JSON nesting limit 76)."));
    }

    [Fact]
    public void CorruptStoredTreeIsMovedAsideAndTheGameGoesOnEmpty()
    {
        var prefs = new MemoryPreferences();
        // Cut off in the middle, so it cannot be parsed.
        prefs.SetString(UserConf.UserGamesKey, "{\"Root\":{\"Children\":[");
        // The offline copy of the same user is also present, and it has to go together with the
        // damaged tree.
        prefs.SetString("USER_OFFLINE_USER_GAMES_3", "{}");
        prefs.SetString(UserConf.GameSettingsKey, "{\"LanguageCode\":\"de\"}");
        var conf = new UserConf(prefs, FakeAccount.OfflineSession(3));
        // A game already in memory, which shows that the reset clears the live tree too.
        conf.MyUserGames.Save("old", "x");
        using var log = new RecordingLogSink();

        conf.LoadUserGames();

        Assert.Empty(conf.MyUserGames.Root.Children);
        Assert.False(prefs.HasKey(UserConf.UserGamesKey));
        Assert.False(prefs.HasKey("USER_OFFLINE_USER_GAMES_3"));
        // The damaged text itself is preserved, character for character, under its own key.
        Assert.Equal("{\"Root\":{\"Children\":[", prefs.GetString(DamagedCopies.Keys(prefs, UserConf.UserGamesKey).Single()));
        // Resetting the games must not touch the settings stored beside them.
        Assert.Equal("{\"LanguageCode\":\"de\"}", prefs.GetString(UserConf.GameSettingsKey));
        Assert.True(log.Contains("USER_GAMES: failed to load saved games tree; resetting to empty. Reason: USER_GAMES JSON is not valid JSON"));

        // The next start loads cleanly.
        new UserConf(prefs).LoadUserGames();
    }

    [Fact]
    public void ReceivedTreeIsStoredUnchangedAndFlushed()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        // The extra space changes the text but not the tree. If the tree were serialised again
        // before storing, the space would be lost and the comparison below would fail.
        var blob = TreeJson("s/g", "server game").Replace("\"Name\"", " \"Name\"");
        conf.ApplyServerPrefs(null, blob);
        Assert.Equal("server game", conf.MyUserGames.Load("s/g"));
        Assert.Equal(blob, prefs.GetString(UserConf.UserGamesKey));
        Assert.Equal(1, prefs.FlushCount);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"Root\":{\"IsFolder\":7}}")]
    public void RejectedReceivedTreeKeepsTheLocalOne(string blob)
    {
        var prefs = new MemoryPreferences();
        var local = TreeJson("mine", "x");
        prefs.SetString(UserConf.UserGamesKey, local);
        var conf = new UserConf(prefs);
        conf.LoadUserGames();
        using var log = new RecordingLogSink();

        // One text is an array instead of an object, the other has a number where a boolean
        // belongs. Both are refused before the live tree or the stored text is changed.
        conf.ApplyServerPrefs("{}", blob);

        Assert.Equal("x", conf.MyUserGames.Load("mine"));
        Assert.Equal(local, prefs.GetString(UserConf.UserGamesKey));
        Assert.True(log.Contains("USER_GAMES: rejected server/offline user_games blob; keeping current local tree."));
        // Only a damaged stored value is set aside; a rejected server text leaves no copy behind.
        Assert.Empty(DamagedCopies.Keys(prefs, UserConf.UserGamesKey));
    }

    [Fact]
    public void EmptyObjectFromTheServerChangesNothingAndLogsNothingAboutTrees()
    {
        var prefs = new MemoryPreferences();
        var conf = new UserConf(prefs);
        conf.MyUserGames.Save("mine", "x");
        using var log = new RecordingLogSink();
        // An empty object would parse as a valid tree with only a root. From the server it means
        // that there is nothing to apply, so the local game survives.
        conf.ApplyServerPrefs("", "{}");
        Assert.Equal("x", conf.MyUserGames.Load("mine"));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("USER_GAMES", StringComparison.Ordinal));
        Assert.Empty(prefs.Values);
    }

    [Fact]
    public void TreeWithACycleOrTooDeepIsNeverWritten()
    {
        var prefs = new MemoryPreferences();
        // A marker rather than a real tree: it is never loaded, and it must still be there after
        // both refused saves.
        prefs.SetString(UserConf.UserGamesKey, "stored");
        var conf = new UserConf(prefs);
        using var log = new RecordingLogSink();

        // A folder that contains itself; the path 'loop/loop' in the message is where the walk
        // meets it again.
        var loop = new StringStoreNode("loop", isFolder: true);
        loop.Children.Add(loop);
        conf.MyUserGames.Root.Children.Add(loop);
        conf.SaveUserGames();
        Assert.True(log.Contains("USER_GAMES: refusing to save tree with cycle at 'loop/loop'. Repair the tree before saving."));

        // The cycle has to go first, or the save below would be refused for it and not for the
        // depth.
        conf.MyUserGames.Root.Children.Clear();
        var node = conf.MyUserGames.Root;
        // Adds d0 to d21 below one another, which makes 22 levels under the root against a limit
        // of 20.
        for (var i = 0; i < 22; i++)
        {
            var next = new StringStoreNode("d" + i, isFolder: true);
            node.Children.Add(next);
            node = next;
        }
        conf.SaveUserGames();
        Assert.True(log.Contains("USER_GAMES: refusing to save tree; nesting depth 22 exceeds limit 20 hierarchy levels. Move or delete deeper folders first."));
        Assert.Equal("stored", prefs.GetString(UserConf.UserGamesKey));
        Assert.Equal(0, prefs.FlushCount);
    }

    [Theory]
    [InlineData(10000, true)]
    [InlineData(10001, false)]
    public void TreeTheLoadWouldRefuseForItsSizeIsNeverWritten(int nodes, bool saved)
    {
        // Written, a tree over the visit limit would be set aside as damaged at the next start.
        var prefs = new MemoryPreferences();
        prefs.SetString(UserConf.UserGamesKey, TreeJson("old", "x"));
        var account = FakeAccount.OnlineUser(4);
        var conf = new UserConf(prefs, account);
        conf.LoadUserGames();
        // The count starts at 2 because the root and the game "old" are already nodes. For 10000
        // the loop adds 9998 games, which lands exactly on the limit.
        for (var i = 2; i < nodes; i++)
        {
            conf.MyUserGames.Save("g" + i, "x");
        }
        using var log = new RecordingLogSink();

        conf.SaveUserGames();

        // Loading pushes nothing, so the count reflects the save alone: one push when it was
        // written, none when it was refused.
        Assert.Equal(saved ? 1 : 0, account.Pushes);
        Assert.Equal(saved, !log.Contains("USER_GAMES: refusing to save tree"));
        // After a refusal the stored text is still the small tree, which differs from the one in
        // memory.
        Assert.Equal(saved, prefs.GetString(UserConf.UserGamesKey) == conf.GetUserGamesJson());
        var next = new UserConf(prefs);
        next.LoadUserGames();
        // The root is not its own child, so 10000 nodes give 9999 children. After a refusal the
        // next start finds just "old".
        Assert.Equal(saved ? nodes - 1 : 1, next.MyUserGames.Root.Children.Count);
        Assert.Empty(DamagedCopies.Keys(prefs, UserConf.UserGamesKey));
        if (!saved)
        {
            Assert.True(log.Contains("USER_GAMES: refusing to save tree; it holds more than 10000 nodes, more than a load accepts. Delete games or folders first."));
        }
    }

    [Fact]
    public void ApplyingTheOfflineCopyTwiceGivesTheSameResultAndKeepsTheMark()
    {
        var prefs = new MemoryPreferences();
        // In an offline session the save also fills the offline copy of user 9 in these
        // preferences.
        var writer = new UserConf(prefs, FakeAccount.OfflineSession(9));
        writer.LoadGameSettings(new GameSettings());
        writer.MyGameSettings!.CurrentGameLevel = 4;
        writer.MyUserGames.Save("Rededudude/offline", "g");
        // The only save made here, yet the reader below also gets level 4: saving the games
        // offline stores the current settings as well.
        writer.SaveUserGames();

        // The reader has preferences of its own, so the writer's data can reach it only through
        // the offline copy passed in below.
        var reader = new UserConf(new MemoryPreferences(), FakeAccount.OfflineSession(9));
        reader.LoadGameSettings(new GameSettings());
        UserOfflinePrefsCache.ApplyPendingToUserConf(reader, 9, prefs);
        var once = reader.GetUserGamesJson() + reader.GetGameSettingsJson();
        UserOfflinePrefsCache.ApplyPendingToUserConf(reader, 9, prefs);
        Assert.Equal(once, reader.GetUserGamesJson() + reader.GetGameSettingsJson());
        Assert.Equal("g", reader.MyUserGames.Load("Rededudude/offline"));
        Assert.Equal(4, reader.MyGameSettings!.CurrentGameLevel);
        // Applying the copy does not clear the pending mark, so it can be applied again at a later
        // start.
        Assert.True(UserOfflinePrefsCache.HasPendingChanges(9, prefs));
    }

    [Fact]
    public void ApplyOfflineCacheIfPendingUsesTheCurrentUser()
    {
        var prefs = new MemoryPreferences();
        var account = FakeAccount.OfflineSession(2);
        var conf = new UserConf(prefs, account);
        // The pending mark and the cached tree are set by hand under keys that end in the user id,
        // which has to match the current user.
        prefs.SetInt("USER_OFFLINE_PENDING_2", 1);
        prefs.SetString("USER_OFFLINE_USER_GAMES_2", TreeJson("cached", "c"));
        conf.ApplyOfflineCacheIfPending();
        Assert.Equal("c", conf.MyUserGames.Load("cached"));

        // Without a user id there is no copy to look up, so the emptied tree stays empty.
        account.CurrentUserId = null;
        conf.MyUserGames.Root.Children.Clear();
        conf.ApplyOfflineCacheIfPending();
        Assert.Empty(conf.MyUserGames.Root.Children);
    }
}

[Collection(LogCollection.Name)]
public class UserConfSaveResultTests
{
    /// <summary>
    /// One tree for each result that SaveUserGames can report here; the name selects the change
    /// made in the switch below.
    /// </summary>
    public static TheoryData<string, UserGamesSaveRefusal> Cases => new()
    {
        { "fine", UserGamesSaveRefusal.None },
        { "cycle", UserGamesSaveRefusal.Cycle },
        { "deep", UserGamesSaveRefusal.TooDeep },
        { "many", UserGamesSaveRefusal.TooManyNodes },
        { "unwritable", UserGamesSaveRefusal.NotWritten },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SaveUserGames_tells_whether_it_wrote_and_a_refusal_leaves_the_stored_text(string tree, UserGamesSaveRefusal expected)
    {
        var prefs = new MemoryPreferences();
        var account = FakeAccount.OnlineUser(5);
        var conf = new UserConf(prefs, account);
        conf.MyUserGames.Save("old", "x");
        // This first save gives the text that a refusal must leave alone. It has already pushed
        // once, so the push count is noted as a starting point.
        Assert.True(conf.SaveUserGames());
        var stored = prefs.GetString(UserConf.UserGamesKey);
        var pushes = account.Pushes;

        switch (tree)
        {
            case "fine":
                conf.MyUserGames.Save("new", "y");
                break;
            case "cycle":
                var loop = new StringStoreNode("loop", isFolder: true);
                loop.Children.Add(loop);
                conf.MyUserGames.Root.Children.Add(loop);
                break;
            case "deep":
                // One level more than the limit of 20.
                conf.MyUserGames.Root.Children.Add(Chain(21));
                break;
            case "many":
                // With the root and "old" this makes 10002 nodes, over the limit of 10000. The
                // nodes are added directly to the root's list, not through Save.
                for (var i = 0; i < 10000; i++)
                {
                    conf.MyUserGames.Root.Children.Add(new StringStoreNode("g" + i, isFolder: false));
                }
                break;
            default:
                conf.MyUserGames.Save("new", "y");
                // The tree itself is fine here, but the preferences refuse the write, so the save
                // must report failure and must not push either.
                prefs.RefuseWrites = true;
                break;
        }

        var wrote = conf.SaveUserGames(out var refusal);

        Assert.Equal(expected, refusal);
        Assert.Equal(expected == UserGamesSaveRefusal.None, wrote);
        // A push follows only a successful write, so the server never receives a tree that was not
        // stored locally.
        Assert.Equal(wrote ? pushes + 1 : pushes, account.Pushes);
        Assert.Equal(wrote ? conf.GetUserGamesJson() : stored, prefs.GetString(UserConf.UserGamesKey));
    }

    /// <summary>
    /// Builds nested folders and returns the topmost, which counts towards the depth: Chain(21)
    /// gives d0 to d20.
    /// </summary>
    private static StringStoreNode Chain(int depth)
    {
        var top = new StringStoreNode("d0", isFolder: true);
        var node = top;
        for (var i = 1; i < depth; i++)
        {
            var next = new StringStoreNode("d" + i, isFolder: true);
            node.Children.Add(next);
            node = next;
        }
        return top;
    }
}
