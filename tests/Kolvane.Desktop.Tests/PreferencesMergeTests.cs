/*
 * Plays several processes by opening several JsonFilePreferences on one path. An instance holds
 * its changes until TryFlush, so the order of opens and flushes in a test decides who writes over
 * whom. Results are mostly read through a fresh instance from Reread, which shows what is really
 * on disk. The later tests remove the file, damage it, hold its lock or flush from two threads at
 * once.
 */
using Kolvane.Desktop.Ports;
using Kolvane.Platform.Testing;

namespace Kolvane.Desktop.Tests;

/// <summary>
/// Two writers of one preferences file (the game and another process, a tool or a sync): each flush re-reads the
/// file and writes only its own session's changes on top of it.
/// </summary>
public class PreferencesMergeTests
{
    private static JsonFilePreferences Open(string file) => new(file);

    private static JsonFilePreferences Reread(string file) => new(file);

    [Fact]
    public void A_change_another_writer_made_to_another_key_is_kept()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        var seed = Open(file);
        seed.SetString("GAME_SETTINGS", "old settings");
        seed.SetString("USER_GAMES", "old games");
        Assert.True(seed.TryFlush());

        // Both open before either flushes, so game still holds "old games" when tool writes. A
        // flush that wrote out everything in memory would bring the old value back.
        var game = Open(file);
        var tool = Open(file);
        tool.SetString("USER_GAMES", "imported games");
        Assert.True(tool.TryFlush());
        game.SetString("GAME_SETTINGS", "new settings");
        Assert.True(game.TryFlush());

        var stored = Reread(file);
        Assert.Equal("new settings", stored.GetString("GAME_SETTINGS"));
        Assert.Equal("imported games", stored.GetString("USER_GAMES"));
        // The writer sees what the other wrote once it has flushed.
        Assert.Equal("imported games", game.GetString("USER_GAMES"));
    }

    // What the other writer did to a key, what this session did to it, what the file holds after this session's flush.
    [Theory]
    [InlineData("set", "none", "other")]
    [InlineData("delete", "none", null)]
    [InlineData("set", "set", "mine")]
    [InlineData("set", "delete", null)]
    [InlineData("delete", "set", "mine")]
    [InlineData("none", "delete", null)]
    public void Only_the_keys_this_session_changed_are_written_over_the_file(string other, string mine, string? expected)
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        var seed = Open(file);
        seed.SetString("k", "first");
        seed.SetInt("untouched", 7);
        Assert.True(seed.TryFlush());
        var session = Open(file);
        var outside = Open(file);

        // The outside writer flushes first, so the session meets a file that has changed since it
        // was opened. With "set" and "none" the session still remembers "first" but must leave
        // "other" alone; with "delete" and "set" it puts the missing key back as "mine".
        Act(outside, other, "other");
        Assert.True(outside.TryFlush());
        Act(session, mine, "mine");
        Assert.True(session.TryFlush());

        var stored = Reread(file);
        // An expected null means that the key is absent from the file, which HasKey tells apart
        // from a stored value.
        Assert.Equal(expected, stored.HasKey("k") ? stored.GetString("k") : null);
        Assert.Equal(7, stored.GetInt("untouched"));
    }

    private static void Act(JsonFilePreferences prefs, string what, string value)
    {
        // "none" matches neither branch and changes nothing, though the caller still flushes.
        if (what == "set")
        {
            prefs.SetString("k", value);
        }
        else if (what == "delete")
        {
            prefs.DeleteKey("k");
        }
    }

    [Fact]
    public void A_file_removed_from_outside_gets_all_of_this_sessions_values_back()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        var session = Open(file);
        session.SetString("USER_GAMES", "games");
        Assert.True(session.TryFlush());
        // The games are already flushed and no longer a pending change. Writing only the changes
        // would lose them, so the flush has to fall back on all the session's values when the file
        // is gone.
        File.Delete(file);

        session.SetString("GAME_SETTINGS", "settings");
        Assert.True(session.TryFlush());

        var stored = Reread(file);
        Assert.Equal("games", stored.GetString("USER_GAMES"));
        Assert.Equal("settings", stored.GetString("GAME_SETTINGS"));
    }

    [Fact]
    public void A_file_damaged_from_outside_is_set_aside_and_this_sessions_values_written()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        var session = Open(file);
        session.SetString("USER_GAMES", "games");
        Assert.True(session.TryFlush());
        // Cut off inside a string, so it cannot be parsed as JSON. The session has its values in
        // memory and meets the damage when the flush reads the file again.
        File.WriteAllText(file, "{\"USER_GAMES\": \"half a wri");

        using var log = new RecordingLogSink();
        session.SetInt("n", 1);
        Assert.True(session.TryFlush());

        Assert.True(log.Contains("moved it aside"));
        // The name is matched by pattern because its end varies. There must be exactly one such
        // file, with the damaged text unchanged.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "p.json.damaged-*"));
        Assert.Equal("{\"USER_GAMES\": \"half a wri", File.ReadAllText(aside));
        var stored = Reread(file);
        Assert.Equal("games", stored.GetString("USER_GAMES"));
        Assert.Equal(1, stored.GetInt("n"));
    }

    [Fact]
    public void A_flush_that_cannot_get_the_lock_fails_and_keeps_its_changes_for_the_next()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        // The short wait of 50 ms lets the flush give up quickly while the lock is held.
        var session = new JsonFilePreferences(file, JsonFilePreferences.DefaultMaxFileBytes, TimeSpan.FromMilliseconds(50));
        session.SetString("k", "v");
        using var log = new RecordingLogSink();
        // The lock is a file of its own beside the preferences. Leaving this block releases it,
        // which the second flush depends on.
        using (var held = WriteLock.TryOpen(file + JsonFilePreferences.LockSuffix, out _))
        {
            Assert.NotNull(held);
            Assert.False(session.TryFlush());
            Assert.False(File.Exists(file));
            Assert.True(log.Contains("another writer has held its lock"));
        }

        // Nothing is set again in between, so the value can only come from the change that the
        // failed flush kept.
        Assert.True(session.TryFlush());
        Assert.Equal("v", Reread(file).GetString("k"));
    }

    [Fact]
    public void Two_writers_flushing_at_once_keep_every_key_of_both()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        var writers = Enumerable.Range(0, 2).Select(_ => Open(file)).ToArray();
        // Each thread uses only its own instance, so the two compete for the file and its lock and
        // not for an object in memory.
        Parallel.For(0, 2, w =>
        {
            for (var i = 0; i < 100; i++)
            {
                // The writer's number is part of the key, as in "w0-5" and "w1-5", so the two
                // never set the same key and all 200 must survive.
                writers[w].SetInt($"w{w}-{i}", i);
                Assert.True(writers[w].TryFlush());
            }
        });

        var stored = Reread(file);
        for (var w = 0; w < 2; w++)
        {
            for (var i = 0; i < 100; i++)
            {
                // The default of -1 equals no stored value, so a lost key is noticed even where 0
                // is expected.
                Assert.Equal(i, stored.GetInt($"w{w}-{i}", -1));
            }
        }
    }
}
