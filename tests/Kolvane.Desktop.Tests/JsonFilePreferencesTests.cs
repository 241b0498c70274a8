/*
 * Tests JsonFilePreferences against real files in a temporary folder: what a flush writes, what a
 * new instance reads back, and what becomes of a file that is damaged, locked or cut off
 * mid-write. A reload is played by constructing a second instance on the same path, since the file
 * is read at construction. The last test needs a separate writer process, because only a killed
 * process can stop at an arbitrary point of a write.
 */
using System.Diagnostics;
using Kolvane.Desktop.Ports;
using Kolvane.Platform.Testing;

namespace Kolvane.Desktop.Tests;

public class JsonFilePreferencesTests
{
    [Fact]
    public void Values_survive_a_flush_and_a_reload_with_their_kinds()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        var a = new JsonFilePreferences(file);
        a.SetInt("n", -7);
        a.SetString("s", "Grüße \"quoted\" \n line");
        a.SetString("gone", "x");
        a.DeleteKey("gone");
        a.Flush();

        var b = new JsonFilePreferences(file);
        Assert.Equal(-7, b.GetInt("n"));
        Assert.Equal("Grüße \"quoted\" \n line", b.GetString("s"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(0, b.GetInt("s")); // a string is no integer
        // Kinds are not converted: the stored integer is not returned as text, so the caller's
        // default comes back.
        Assert.Equal("d", b.GetString("n", "d"));
    }

    [Fact]
    public void Nothing_reaches_the_disk_without_a_flush()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        // The value is set but not flushed, so it lives only in this instance.
        new JsonFilePreferences(file).SetInt("n", 1);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// The cases are JSON cut off in a string, plain text, valid JSON that is an array and not an
    /// object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"n\": 1, \"s\": \"tru")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_with_defaults(string damaged)
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        File.WriteAllText(file, damaged);
        using var log = new RecordingLogSink();

        var prefs = new JsonFilePreferences(file);

        Assert.False(prefs.HasKey("n"));
        Assert.False(File.Exists(file));
        // Exactly one copy may exist, and its text must match the damaged input, so the user can
        // still recover values by hand.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "p.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.True(log.Contains("moved it aside"));

        prefs.SetInt("n", 2);
        prefs.Flush();
        Assert.Equal(2, new JsonFilePreferences(file).GetInt("n"));
        Assert.Equal(damaged, File.ReadAllText(aside)); // the user's copy is never overwritten
    }

    [Fact]
    public void A_hand_edited_lone_surrogate_escape_counts_as_damage_instead_of_crashing_the_start()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        const string edited = "{\"n\": 1, \"s\": \"\\ud800\"}";
        File.WriteAllText(file, edited);

        var prefs = new JsonFilePreferences(file);

        // The whole file counts as damaged, so even the intact "n" is not taken over.
        Assert.False(prefs.HasKey("n"));
        Assert.Equal(edited, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "p.json.damaged-*"))));
    }

    [Fact]
    public void A_file_that_cannot_be_read_at_start_is_never_replaced_by_a_flush()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        File.WriteAllText(file, "{\"keep\": 1}");
        JsonFilePreferences prefs;
        // FileShare.None makes the read in the constructor fail. The lock is released before the
        // flush, so nothing but the class itself protects the old content.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Another program holds the file: the read fails.
            prefs = new JsonFilePreferences(file);
        }

        prefs.SetInt("n", 2);
        prefs.Flush();

        // The old text may remain in p.json or in a copy whose name starts with it; the test
        // accepts both and only forbids its loss.
        Assert.Contains(Directory.GetFiles(dir.Path, "p.json*"), c => File.ReadAllText(c) == "{\"keep\": 1}");
    }

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_the_old_or_the_new_file_never_a_torn_one()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        // The writer is built beside this project, with the same configuration.
        var writer = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory.Replace("Kolvane.Desktop.Tests", "Kolvane.PrefsWriter"), "Kolvane.PrefsWriter.dll"));
        Assert.True(File.Exists(writer), "the writer process is built next to the tests");
        var random = new Random(20261222);
        var lastCounter = 0;
        for (var round = 0; round < 8; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(file);
            using var p = Process.Start(psi)!;
            // Waiting for "ready" keeps the runtime's start-up out of the delay, so the kill falls
            // while the writer is at work.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            // Waits 5 to 119 ms, as the upper bound is exclusive, to hit different moments of the
            // writing.
            Thread.Sleep(random.Next(5, 120));
            p.Kill();
            p.WaitForExit();

            using var log = new RecordingLogSink();
            var prefs = new JsonFilePreferences(file);
            Assert.False(log.Contains("not valid JSON"), "the file was torn");
            var counter = prefs.GetInt("counter");
            // A counter of 0 means that no write was completed yet, so there is no payload to
            // compare.
            if (counter > 0)
            {
                // Counter and payload must stem from the same flush: for counter 3 the payload is
                // "3;" repeated 2000 times.
                var expected = string.Concat(Enumerable.Repeat(counter + ";", 2000));
                Assert.Equal(expected, prefs.GetString("payload"));
            }

            // The file is kept between rounds, so an older counter would mean that a finished
            // write was lost.
            Assert.True(counter >= lastCounter, "a later round never goes back to an older file");
            lastCounter = counter;
        }

        // Without this, the test would pass even if all the writers were killed before their first
        // flush.
        Assert.True(lastCounter > 0, "the writer got to write at all");
    }
}
