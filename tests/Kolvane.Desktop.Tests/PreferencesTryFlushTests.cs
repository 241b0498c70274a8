/*
 * Checks what the result of JsonFilePreferences.TryFlush means: true when the file holds the
 * values, false when it could not be read at the start.
 */
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

public class PreferencesTryFlushTests
{
    [Fact]
    public void A_flush_tells_whether_the_file_now_holds_the_values()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        var prefs = new JsonFilePreferences(file);
        prefs.SetString("k", "v");
        Assert.True(prefs.TryFlush());
        // Nothing has changed since the last flush, and the answer is still yes.
        Assert.True(prefs.TryFlush());
        Assert.Equal("v", new JsonFilePreferences(file).GetString("k"));
    }

    [Fact]
    public void A_file_that_could_not_be_read_at_start_makes_every_flush_report_failure()
    {
        using var dir = new TempDir();
        var file = dir.File("p.json");
        File.WriteAllText(file, "{\"keep\": 1}");
        JsonFilePreferences prefs;
        // FileShare.None makes the constructor's read fail. The lock is gone before the flushes,
        // so their failure comes from that read and protects the contents nobody saw.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            prefs = new JsonFilePreferences(file);
        }

        Assert.False(prefs.TryFlush());
        prefs.SetString("USER_GAMES", "{}");
        Assert.False(prefs.TryFlush());
        Assert.Equal("{\"keep\": 1}", File.ReadAllText(file));
    }
}
