/*
 * Checks where a running game puts its socket and that other starts on the same data folder meet
 * it or are kept out. Each test claims a GameInstance while WithRuntimeFolder holds
 * XDG_RUNTIME_DIR at a chosen value, because the address depends on that variable. The claims have
 * to be made inside the callback, as the variable is put back when it returns. On Windows the
 * tests return at once, since they rest on Unix file modes and sockets.
 */
using Kolvane.Desktop.Instance;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

/// <summary>Where the running game listens, and that every spelling of one data folder finds it.</summary>
public class HandOverAddressTests
{
    private const UnixFileMode rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The variable belongs to the whole process, so it is restored even when run throws. A null
    /// folder removes it for the duration of the call.
    /// </summary>
    private static T WithRuntimeFolder<T>(string? folder, Func<T> run)
    {
        var before = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", folder);
        try
        {
            return run();
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", before);
        }
    }

    /// <summary>
    /// The modes are 0700, private to the user, and 0755, which others can read and enter; -1
    /// stands for a folder that was not created. Only the first may hold the socket.
    /// </summary>
    [Theory]
    [InlineData(0b111_000_000, true)]
    [InlineData(0b111_101_101, false)]
    [InlineData(-1, false)]
    public void The_socket_is_in_the_runtime_folder_when_it_is_private_else_in_the_data_folder(int runtimeMode, bool inRuntime)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var runtime = dir.File("run");
        if (runtimeMode >= 0)
        {
            Directory.CreateDirectory(runtime);
            File.SetUnixFileMode(runtime, (UnixFileMode)runtimeMode);
        }

        var paths = DesktopPaths.Resolve(dir.File("player"));
        var address = WithRuntimeFolder(runtime, () =>
        {
            using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
            return game.ChannelAddress;
        });

        // The data folder's id is part of the name in the runtime folder, because games of several
        // data folders can share that folder. Inside a data folder a fixed name is enough.
        Assert.Equal(inRuntime ? runtime : paths.DataDirectory, Path.GetDirectoryName(address));
        Assert.Equal(inRuntime ? $"kolvane-{HandOverAddress.FolderId(paths.DataDirectory)}.sock" : HandOverAddress.SocketInDataFolder, Path.GetFileName(address));
    }

    [Fact]
    public void A_second_start_through_a_linked_spelling_of_the_folder_reaches_the_game()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var runtime = Directory.CreateDirectory(dir.File("run")).FullName;
        File.SetUnixFileMode(runtime, rwx);
        Directory.CreateDirectory(dir.File("real"));
        Directory.CreateSymbolicLink(dir.File("linked"), dir.File("real"));
        var code = WithRuntimeFolder(runtime, () =>
        {
            using var game = GameInstance.Claim(DesktopPaths.Resolve(dir.File("real")), null, TextWriter.Null, TextWriter.Null);
            // Runs on another thread because Claim waits for the running game's answer, which the
            // Deliver loop below gives.
            var second = Task.Run(() => GameInstance.Claim(DesktopPaths.Resolve(dir.File("linked")), "kolvane:play?g=x", TextWriter.Null, TextWriter.Null));
            var opened = new List<string?>();
            while (!second.IsCompleted)
            {
                game.HandOvers!.Deliver(a =>
                {
                    opened.Add(a);
                    return true;
                });
                Thread.Sleep(1);
            }

            // The second claim came through the link, so this passes only if both spellings lead
            // to one address.
            Assert.Equal(["kolvane:play?g=x"], opened);
            return second.GetAwaiter().GetResult().ExitCode;
        });

        Assert.Equal(0, code);
    }

    [Fact]
    public void A_data_folder_too_deep_for_a_socket_still_keeps_a_second_game_off_it()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        // Four names of 25 characters and three slashes make 103 characters before the temp folder
        // and the socket's name are added, too long for a Unix socket path.
        var deep = dir.File(string.Join("/", Enumerable.Repeat("a-rather-long-folder-name", 4)));
        var paths = DesktopPaths.Resolve(deep);
        WithRuntimeFolder<object?>(null, () =>
        {
            using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
            Assert.Null(game.ExitCode);
            Assert.Null(game.ChannelAddress);
            Assert.Contains(game.Notes, n => n.StartsWith("HandOver: no channel", StringComparison.Ordinal));
            var error = new StringWriter();
            using var second = GameInstance.Claim(paths, null, TextWriter.Null, error);
            // The lock works without a channel: the second start is refused with 1, but has nobody
            // to hand its argument to.
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("did not answer", error.ToString(), StringComparison.Ordinal);
            return null;
        });
    }
}
