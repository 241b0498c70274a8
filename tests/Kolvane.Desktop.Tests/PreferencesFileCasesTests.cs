/*
 * Puts awkward things where JsonFilePreferences expects its file and checks what it reads, writes,
 * moves aside or refuses. Each test prepares a temporary folder, opens the preferences and, where
 * writing matters, changes a value and calls TryFlush. It then opens a second instance or looks at
 * the folder, because the first instance would answer from its own values. Tests that look at
 * messages create the RecordingLogSink before opening, since cleaning up and moving aside already
 * happen in the constructor.
 */
using System.Diagnostics;
using System.Text;
using Kolvane.Desktop.Ports;
using Kolvane.Platform.Testing;

namespace Kolvane.Desktop.Tests;

/// <summary>What a player's disk may hold where the preferences file should be, and what the game makes of it.</summary>
public class PreferencesFileCasesTests
{
    private const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"n\": 3}")]);

        Assert.Equal(3, new JsonFilePreferences(file).GetInt("n"));
        // A second file here would mean that the original had been set aside as damaged.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Temporary_files_of_killed_flushes_are_removed_at_start_and_a_running_flush_keeps_its_own()
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        File.WriteAllText(file, "{\"n\": 1}");
        // A process that has run and ended supplies an id that belonged to a real process but is
        // no longer in use.
        using var dead = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        dead.WaitForExit();
        File.WriteAllText(file + ".tmp-" + dead.Id, "{\"half");
        // The ending is not a process id, so no running flush can own this file.
        File.WriteAllText(file + ".tmp-junk", "x");
        // Process 1 is running on any Unix system, so this one counts as the file of a flush still
        // at work.
        File.WriteAllText(file + ".tmp-1", "{\"busy");
        using var log = new RecordingLogSink();

        Assert.Equal(1, new JsonFilePreferences(file).GetInt("n"));

        Assert.Equal(["preferences.json", "preferences.json.tmp-1"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(log.Contains("removed preferences.json.tmp-" + dead.Id));
    }

    public static TheoryData<string> NotAFile => new() { "pipe", "folder", "link to a device" };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void What_is_not_a_regular_file_is_set_aside_unopened_and_the_game_starts_with_defaults(string kind)
    {
        // Pipes made by mkfifo and /dev/null do not exist on Windows, so there the test ends
        // without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        switch (kind)
        {
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", file))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "folder":
                Directory.CreateDirectory(file);
                // Found again below, this shows that the folder was moved whole and not emptied.
                File.WriteAllText(Path.Combine(file, "inside"), "kept");
                break;
            default:
                File.CreateSymbolicLink(file, "/dev/null");
                break;
        }

        using var log = new RecordingLogSink();

        // A pipe opened for reading would wait for a writer forever. Synchronous on purpose: the host tests
        // need every test to run on the thread the graphics library took as its own.
        JsonFilePreferences? opened = null;
        // A background thread cannot keep the test process alive if the open blocks, and the
        // limited Join turns such a hang into a failure.
        var reader = new Thread(() => opened = new JsonFilePreferences(file)) { IsBackground = true };
        reader.Start();
        Assert.True(reader.Join(TimeSpan.FromSeconds(10)), "opening the preferences blocked");
        var prefs = opened!;
        prefs.SetInt("n", 4);

        // Moving the odd entry aside has freed the path, so an ordinary file can be written there.
        Assert.True(prefs.TryFlush());
        Assert.Equal(4, new JsonFilePreferences(file).GetInt("n"));
        Assert.True(log.Contains("moved it aside to preferences.json.damaged-"));
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, "preferences.json.damaged-*"));
        if (kind == "folder")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        }

        // Only the link may be moved; the device it points to has to stay.
        Assert.True(File.Exists("/dev/null"));
    }

    [Fact]
    public void A_symbolic_link_is_written_through_to_its_target_which_keeps_its_mode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var shared = Directory.CreateDirectory(dir.File("dotfiles")).FullName;
        var target = Path.Combine(shared, "kolvane.json");
        File.WriteAllText(target, "{\"n\": 1}");
        // Readable by the group as well, which differs from the owner-only mode of a new file, so
        // a mode that was not carried over would show.
        File.SetUnixFileMode(target, ownerOnly | UnixFileMode.GroupRead);
        var link = dir.File("preferences.json");
        // The target is relative and resolves from the link's own folder, not from the working
        // directory.
        File.CreateSymbolicLink(link, Path.Combine("dotfiles", "kolvane.json"));

        var prefs = new JsonFilePreferences(link);
        Assert.Equal(1, prefs.GetInt("n"));
        prefs.SetInt("n", 2);

        Assert.True(prefs.TryFlush());
        // LinkTarget is null for an ordinary file, so this fails if the flush replaced the link
        // itself.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Contains("\"n\": 2", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Equal(ownerOnly | UnixFileMode.GroupRead, File.GetUnixFileMode(target));
        // No temporary file may stay behind in the target's folder either.
        Assert.Equal(["kolvane.json"], Directory.GetFiles(shared).Select(Path.GetFileName));
    }

    [Fact]
    public void A_replaced_file_keeps_its_mode_and_a_new_one_is_private()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var kept = dir.File("kept.json");
        File.WriteAllText(kept, "{}");
        File.SetUnixFileMode(kept, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var fresh = dir.File("fresh.json");

        // One path exists with a wider mode and the other does not exist yet, so the same steps
        // cover replacing and creating.
        foreach (var file in new[] { kept, fresh })
        {
            var prefs = new JsonFilePreferences(file);
            prefs.SetString("USER_GAMES", "{}");
            Assert.True(prefs.TryFlush());
        }

        Assert.Equal(ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(kept));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(fresh));
    }

    [Fact]
    public void A_read_only_file_is_read_but_never_replaced_and_the_refusal_is_logged_once()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        File.WriteAllText(file, "{\"n\": 1}");
        File.SetUnixFileMode(file, UnixFileMode.UserRead);
        using var log = new RecordingLogSink();

        var prefs = new JsonFilePreferences(file);
        prefs.SetInt("n", 2);
        // Both results are kept and checked later, so the second flush runs whatever the first one
        // returned.
        var first = prefs.TryFlush();
        prefs.SetInt("n", 3);
        var second = prefs.TryFlush();

        // A new instance reads 1, the value on disk, and neither of the refused ones.
        Assert.Equal(1, new JsonFilePreferences(file).GetInt("n"));
        Assert.False(first);
        Assert.False(second);
        Assert.Equal("{\"n\": 1}", File.ReadAllText(file));
        // Two refused flushes, one message.
        Assert.Single(log.Lines, l => l.Message.StartsWith("Preferences: not writing preferences.json, which is read-only", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_over_the_bound_is_set_aside_unread_and_values_over_it_are_never_written()
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        // 2000 letters and 9 characters of JSON around them make 2009 bytes, well over the bound
        // of 1024.
        var big = "{\"s\": \"" + new string('x', 2000) + "\"}";
        File.WriteAllText(file, big);
        using var log = new RecordingLogSink();

        var prefs = new JsonFilePreferences(file, maxFileBytes: 1024);

        Assert.False(prefs.HasKey("s"));
        Assert.Equal(big, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.damaged-*"))));
        Assert.True(log.Contains("is larger than 1024 bytes; moved it aside"));

        // Small enough to be written, and the large file no longer occupies the path.
        prefs.SetInt("n", 1);
        Assert.True(prefs.TryFlush());
        prefs.SetString("s", new string('y', 2000));
        // Flush keeps the failure to itself, while TryFlush reports it as false.
        var thrown = Record.Exception(() => prefs.Flush());
        Assert.Null(thrown);
        Assert.False(prefs.TryFlush());
        var stored = new JsonFilePreferences(file, maxFileBytes: 1024);
        // The refused flush left the earlier file whole: n is still 1 and s never arrived.
        Assert.Equal((1, false), (stored.GetInt("n"), stored.HasKey("s")));
    }
}
