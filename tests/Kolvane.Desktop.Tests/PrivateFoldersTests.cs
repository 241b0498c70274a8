/*
 * Checks the Unix permission bits of the folders and files that the desktop paths and the
 * preferences create, and how folders open to others are narrowed. Each test resolves its paths
 * inside a temp directory of its own and compares modes read back from the file system. The later
 * two start from folders widened on purpose: one calls NarrowWideFolders directly, the other goes
 * through GameInstance.Claim. Unix modes don't exist on Windows, so each test returns early there.
 */
using Kolvane.Desktop.Instance;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

public class PrivateFoldersTests
{
    private const UnixFileMode rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// GetUnixFileMode throws on Windows; the attribute makes the platform analyzer ask callers for
    /// the IsWindows guard.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static UnixFileMode Mode(string path) => File.GetUnixFileMode(path);

    [Fact]
    public void New_folders_are_made_0700_and_the_files_in_them_0600()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var root = dir.File("new/player");
        var paths = DesktopPaths.Resolve(root);
        var prefs = new JsonFilePreferences(Path.Combine(paths.ConfigDirectory, "preferences.json"));
        prefs.SetInt("n", 1);
        // The flush must have succeeded before the modes of the preference file and its lock file
        // are read, since asking for the mode of a missing file throws.
        Assert.True(prefs.TryFlush());
        _ = paths.DataDirectory;
        _ = paths.CacheDirectory;

        // The folder that holds them is the player's choice, made as the system makes folders.
        foreach (var folder in new[] { paths.ConfigDirectory, paths.DataDirectory, paths.CacheDirectory })
        {
            Assert.Equal(rwx, Mode(folder));
        }

        Assert.Equal(rw, Mode(prefs.FilePath));
        Assert.Equal(rw, Mode(prefs.FilePath + JsonFilePreferences.LockSuffix));
    }

    /// <summary>
    /// Bits are written as owner_group_others. Narrowing clears the last two groups and leaves the
    /// owner's as they were: 0540 becomes 0500, not 0700.
    /// </summary>
    [Theory]
    [InlineData(0b111_101_101, 0b111_000_000, true)]
    [InlineData(0b111_111_111, 0b111_000_000, true)]
    [InlineData(0b111_101_000, 0b111_000_000, true)]
    [InlineData(0b101_100_000, 0b101_000_000, true)]
    [InlineData(0b111_000_000, 0b111_000_000, false)]
    public void A_folder_open_to_others_is_narrowed_with_one_log_line(int before, int after, bool logged)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        Directory.CreateDirectory(paths.ConfigDirectory);
        Directory.CreateDirectory(Path.Combine(dir.Path, "data"));
        // Set explicitly after creation, because the process umask can take bits away from a new
        // folder.
        File.SetUnixFileMode(paths.ConfigDirectory, (UnixFileMode)before);
        File.SetUnixFileMode(Path.Combine(dir.Path, "data"), (UnixFileMode)before);

        var lines = paths.NarrowWideFolders();

        Assert.Equal((UnixFileMode)after, Mode(paths.ConfigDirectory));
        Assert.Equal((UnixFileMode)after, Mode(Path.Combine(dir.Path, "data")));
        // Two folders were widened, so one line is expected for each; a folder that is already
        // private gives none.
        Assert.Equal(logged ? 2 : 0, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("Paths: ", l, StringComparison.Ordinal));
        // Base 8 turns 0b111_000_000 into "700", so the line must say "narrowed it to 0700".
        Assert.All(lines, l => Assert.Contains("narrowed it to 0" + Convert.ToString(after, 8), l, StringComparison.Ordinal));
        // A second pass finds nothing left to narrow.
        Assert.Empty(paths.NarrowWideFolders());
    }

    [Fact]
    public async Task The_start_that_takes_the_folder_narrows_it_and_a_start_that_hands_over_changes_nothing()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        Directory.CreateDirectory(paths.ConfigDirectory, rwx | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // The umask filters the mode given to CreateDirectory, so 0755 is set again to be exact.
        File.SetUnixFileMode(paths.ConfigDirectory, (UnixFileMode)0b111_101_101);

        using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);

        Assert.Contains(game.Notes, n => n.Contains(paths.ConfigDirectory, StringComparison.Ordinal) && n.Contains("0755", StringComparison.Ordinal));
        Assert.Equal(rwx, Mode(paths.ConfigDirectory));
        // Widened again behind the running game's back: the second start leaves it to the game.
        File.SetUnixFileMode(paths.ConfigDirectory, (UnixFileMode)0b111_101_101);
        game.HandOvers!.Deliver(_ => true);
        // The second claim runs on another thread while this one keeps calling Deliver, which lets
        // the running game answer the hand-over; a direct call here would stop the deliveries.
        var second = Task.Run(() => GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null));
        while (!second.IsCompleted)
        {
            game.HandOvers.Deliver(_ => true);
            Thread.Sleep(1);
        }

        Assert.Equal(0, (await second).ExitCode);
        Assert.Equal((UnixFileMode)0b111_101_101, Mode(paths.ConfigDirectory));
    }
}
