/*
 * Starts real servers on a data folder and reads back the Unix permission bits of the files they
 * leave there. Modes lists each file with its mode and also asserts that the database, its two
 * side files and a mail exist, so a comparison cannot pass on an empty folder. Expected takes the
 * same listing and puts owner-only in place of the modes. The listing is taken while the server
 * still runs.
 */
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>The database, its side files and the mails are the server's user's alone, whatever the folder allows.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FileModeTests
{
    private const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Octal 644; with the three execute bits added in the first test it becomes the folder mode
    /// 755 that the warning names.
    /// </summary>
    private const UnixFileMode shared = ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Fact]
    public async Task In_a_folder_open_to_all_the_files_are_created_owner_only_and_the_start_warns()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dataDir = Directory.CreateTempSubdirectory("kolvane-server-modes-").FullName;
        // Set by hand because CreateTempSubdirectory makes a folder that is open to its owner
        // alone.
        File.SetUnixFileMode(dataDir, shared | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        try
        {
            await using (var server = await RunningServer.StartAsync(new ServerSetup { DataDir = dataDir }))
            {
                var (_, email) = await server.RegisterAsync();
                // The mail is written in the background, and Modes fails without an .eml file, so
                // the test waits for it first.
                await server.Outbox.WaitForAsync(email);

                Assert.Equal(Expected(dataDir), Modes(dataDir));
                Assert.Contains(server.Logs.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("open to other users (mode 755)", StringComparison.Ordinal));
            }

            // Files left readable by an older run are made private at the next start.
            foreach (var file in Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories))
            {
                File.SetUnixFileMode(file, shared);
            }

            await using (var again = await RunningServer.StartAsync(new ServerSetup { DataDir = dataDir }))
            {
                var (_, email) = await again.RegisterAsync();
                await again.Outbox.WaitForAsync(email);
                Assert.Equal(Expected(dataDir), Modes(dataDir));
                // One mail from each run: the first has survived the restart and had its mode
                // tightened again.
                Assert.Equal(2, Modes(dataDir).Count(m => m.File.EndsWith(".eml", StringComparison.Ordinal)));
            }
        }
        finally
        {
            // The folder was passed in through DataDir, so the server does not own it and leaves
            // it behind.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task A_private_folder_gives_no_warning()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        await using var server = await RunningServer.StartAsync();

        // The mask keeps the nine read, write and execute bits and drops setuid, setgid and
        // sticky; what remains must be 700.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(server.DataDir) & (UnixFileMode)0b111_111_111);
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains("open to other users", StringComparison.Ordinal));
    }

    private static IEnumerable<(string File, UnixFileMode Mode)> Expected(string dataDir) =>
        Modes(dataDir).Select(m => (m.File, ownerOnly));

    private static List<(string File, UnixFileMode Mode)> Modes(string dataDir)
    {
        // Both listings need the same order, since Assert.Equal compares them item by item.
        var files = Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories)
            .Select(f => (File: Path.GetRelativePath(dataDir, f), Mode: File.GetUnixFileMode(f)))
            .OrderBy(f => f.File, StringComparer.Ordinal)
            .ToList();
        Assert.Contains(files, f => f.File == "kolvane.db");
        Assert.Contains(files, f => f.File == "kolvane.db-wal");
        Assert.Contains(files, f => f.File == "kolvane.db-shm");
        Assert.Contains(files, f => f.File.EndsWith(".eml", StringComparison.Ordinal));
        return files;
    }
}
